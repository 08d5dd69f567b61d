using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The settings screen: the Controls, Graphics and Preferences tabs, opening on Controls every time without
/// the tab animation. Its back button pushes the changed mirrored settings to the backend; the back key closes
/// it without. In a match it shows and hides the interface that holds it with itself. Main thread.
/// </summary>
public class SettingsView : View, IBackButtonHandler
{
    public enum TabIndex
    {
        Controls = 0,
        Graphics = 1,
        Preferences = 2,
    }

    /// <summary>The tab pages, one child per <see cref="TabIndex"/>.</summary>
    public ViewSwitcher? ParentViewSwitcher;

    [ChangeHandler(nameof(TabChanged))]
    public readonly ViewField<int> ActivatedTabIndex = new(-1);

    public readonly ViewField<bool> SkipTabAnimation = new(false);

    /// <summary>The tab buttons, one per <see cref="TabIndex"/>: the shown one selected.</summary>
    public List<UIToggleButton> TabButtons = new();

    private UISounds? _uiSounds;
    private View? _parentUI;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds)
    {
        _uiSounds = uiSounds;
        _parentUI = FindParentUI();
    }

    public UISounds? Sounds
    {
        get => _uiSounds ?? UISounds.Instance;
        set => _uiSounds = value;
    }

    /// <summary>The user interface holding this screen, or none.</summary>
    public View? ParentUI => _parentUI ??= FindParentUI();

    private View? FindParentUI()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UserInterface>() is { } ui)
                return ui;
        }
        return null;
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AddToStack.Value = true;
        ActivatedTabIndex.Value = -1;
    }

    public const string OpenLog = "Settings screen open";

    protected override void OnEnable()
    {
        base.OnEnable();
        // A view made in code is enabled once as it is made, before it is built and hidden.
        if (!IsInitialized)
            return;
        PlatformLog.Log(OpenLog);
        StartCoroutine(InitializeTab(TabIndex.Controls));
    }

    public IEnumerator InitializeTab(TabIndex tab)
    {
        SkipTabAnimation.Value = true;
        ActivatedTabIndex.Value = (int)tab;
        yield return null;
        SkipTabAnimation.Value = false;
    }

    /// <summary>Change handler of <see cref="ActivatedTabIndex"/>: shows the page and selects its button.</summary>
    public void TabChanged()
    {
        int index = ActivatedTabIndex.Value;
        if (index < 0)
            return;
        ParentViewSwitcher?.SwitchTo(index, animate: !SkipTabAnimation.Value);
        for (int i = 0; i < TabButtons.Count; i++)
        {
            if (i == index)
                TabButtons[i].Selected();
            else
                TabButtons[i].Reset();
        }
    }

    public void SelectTab(int index)
    {
        if (index == ActivatedTabIndex.Value)
            return;
        Sounds?.PlayBattleSound();
        ActivatedTabIndex.Value = index;
    }

    public override void IsActiveChanged()
    {
        base.IsActiveChanged();
        if (PersistentData.GameInfo.GameState == GameInfo.Game.GameStarted && ParentUI is { } parent)
            parent.IsActive.Value = IsActive.Value;
    }

    public void HandleBackEvent() => CloseScreen();

    public void CloseScreen() => ViewStackManager.PopView(true);

    /// <summary>The screen's back button: the changed mirrored settings go to the backend.</summary>
    public void GoBack()
    {
        Sounds?.PlayBattleSound();
        Settings.Push();
        CloseScreen();
    }

    public void CloseView() => IsActive.Value = false;
}
