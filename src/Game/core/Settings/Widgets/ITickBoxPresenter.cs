namespace VeskCo.Utils;

/// <summary>The UI layer's check-box presenter, told when its tick box changed so it can refresh its status.</summary>
public interface ITickBoxPresenter
{
    void OnTickBoxChange();
}
