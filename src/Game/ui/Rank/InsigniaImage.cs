/*
 * Displays a rank by creating an insignia template under this view and passing the rank to its
 * InsigniaImageHandler. Changes to either field, initialisation and each later enabling all lead
 * to DataUpdated.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A rank's insignia made from its template: emblem, stars and background.</summary>
public class InsigniaImage : View
{
    public enum BadgeBackground
    {
        Green = 0,
        Yellow = 1,
    }

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<int> RankNumber = new(0);

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<bool> IsGreyBackground = new(false);

    public SceneObject? InsigniaPrefab;
    public SceneObject? InsigniaHandlerInstance;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsInitialized)
            DataUpdated();
    }

    public override void Initialize()
    {
        base.Initialize();
        DataUpdated();
    }

    public void DataUpdated()
    {
        // The template is created once and reused for later updates.
        if (InsigniaHandlerInstance is null && InsigniaPrefab is not null)
        {
            InsigniaHandlerInstance = EngineObject.Instantiate(InsigniaPrefab, Transform);
            InsigniaHandlerInstance.HideFlags = HideFlags.DontSave;
        }

        InsigniaHandlerInstance?.GetComponent<InsigniaImageHandler>()?.SetRank(RankNumber.Value);
        // Must come after SetRank, which puts the green or yellow background back; that is also
        // how the grey one goes away when IsGreyBackground turns false.
        ChangeBackgroundImage();
    }

    public void ChangeBackgroundImage()
    {
        if (IsGreyBackground.Value)
            InsigniaHandlerInstance?.GetComponent<InsigniaImageHandler>()?.ChangeToGreyBackground();
    }
}
