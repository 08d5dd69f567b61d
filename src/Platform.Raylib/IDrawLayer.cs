namespace Ostrelan.Platform.Raylib;

/// <summary>
/// Something the window draws each frame, in ascending <see cref="Order"/>: the 3D pass runs inside the
/// main camera's 3D mode, the 2D pass afterwards over the whole window in pixels (top-left origin).
/// </summary>
public interface IDrawLayer
{
    int Order => 0;

    void Draw3D()
    {
    }

    void Draw2D()
    {
    }
}
