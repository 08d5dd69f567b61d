/// <summary>What an element asks of the list that owns it.</summary>
public interface IScrollTarget
{
    void ScrollTo(int index);
}
