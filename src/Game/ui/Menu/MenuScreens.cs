using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Controllers;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Osk.UI.Presenters;

namespace VeskCo.Osk.UI.Views;

/// <summary>The leaderboard screen's controller.</summary>
public sealed class LeaderboardController : Controller;

/// <summary>The soldier-detail screen's controller.</summary>
public sealed class SoldierDetailController : Controller;

/// <summary>
/// The leaderboard screen as the root and main screens open it: inside the tab with the tab's margin, or
/// full screen with its title, when it stands on the view stack too.
/// </summary>
public class LeaderboardScreenPresenter : Presenter<LeaderboardController>
{
    public View? TitlePart;

    public View? Content;

    public void OpenScreen(RectOffset margin, bool showTitle)
    {
        if (Content is not null)
        {
            Content.RectTransform.OffsetMin = new System.Numerics.Vector2(margin.Left, margin.Bottom);
            Content.RectTransform.OffsetMax = new System.Numerics.Vector2(-margin.Right, -margin.Top);
        }

        IsActive.Value = true;
        if (TitlePart is not null)
            TitlePart.IsActive.Value = showTitle;
        if (showTitle)
            ViewStackManager.PushView(this);
    }

    public void CloseScreen() => IsActive.Value = false;
}

/// <summary>The soldier-detail screen, filled for one unit.</summary>
public class SoldierDetailScreenPresenter : PrefabViewPresenter<SoldierDetailController>
{
    public int UnitDataId { get; private set; } = -1;

    public Text? NameText;

    public void SetCharacter(int unitDataId)
    {
        UnitDataId = unitDataId;
        if (NameText is not null)
            NameText.Content = Units.Instance.GetUnit(unitDataId).AssetName;
    }
}
