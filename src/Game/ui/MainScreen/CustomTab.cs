using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A tab button of a bar driven by one selected index: a click selects it, with the tap sound when that changes the tab.</summary>
public class CustomTab : View
{
    public readonly ViewField<int> Index = new(0);

    [ChangeHandler(nameof(ActivatedTabIndexChanged))]
    public readonly ViewField<int> ActivatedTabIndex = new(-1);

    public View? Icon;
    public TrapezoidBackground? ButtonBackground;
    public readonly ViewField<Color> ImageColor = new(Color.White);
    public readonly ViewField<bool> IsSelected = new(false);
    public LayoutElement? LayoutElement;
    public bool PlaySound = true;

    /// <summary>The bar's own index field, which a click sets; the owner binds it to this tab's.</summary>
    public ViewField<int>? Owner;

    protected UISounds? _uiSounds;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds) => _uiSounds = uiSounds;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        ImageColor.Value = Color.White;
    }

    public override void Initialize()
    {
        base.Initialize();
        var button = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(ButtonClicked);
    }

    public virtual void ButtonClicked()
    {
        int current = Owner?.Value ?? ActivatedTabIndex.Value;
        if (PlaySound && current != Index.Value)
            (_uiSounds ?? UISounds.Instance)?.PlayBattleSound();
        if (Owner is not null)
            Owner.Value = Index.Value;
        else
            ActivatedTabIndex.Value = Index.Value;
    }

    public virtual void SetSelected() => IsSelected.Value = true;

    public virtual void SetDeselected() => IsSelected.Value = false;

    public void ActivatedTabIndexChanged()
    {
        if (ActivatedTabIndex.Value == Index.Value)
            SetSelected();
        else if (IsSelected.Value)
            SetDeselected();
        else if (LayoutElement is not null)
            LayoutElement.Enabled = false;
    }
}
