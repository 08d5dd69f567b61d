namespace Ostrelan.Platform.Animation;

/// <summary>
/// The index of a named parameter in the controller last asked about. States, trees and conditions keep one per
/// name, so parts added after a controller was built, or shared by two controllers, still find theirs.
/// </summary>
internal struct ParameterSlot
{
    private AnimatorController? _for;
    private int _index;

    public int Get(AnimatorController controller, string name, bool floatOnly)
    {
        if (!ReferenceEquals(_for, controller))
        {
            _index = floatOnly ? controller.FloatIndex(name) : controller.FindParameter(name);
            _for = controller;
        }

        return _index;
    }
}
