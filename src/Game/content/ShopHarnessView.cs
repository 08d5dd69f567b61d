/*
 * Builds a shop panel in code and keeps it in step with a ShopServiceDebugger, which answers for
 * the shop's state and carries out the sign-in, refresh and purchases. Create lays out the fixed
 * parts and subscribes to the debugger's Changed event, whose handler only sets a flag; the
 * drawing happens in Update. Update rebuilds the rows when the item count differs from the one
 * last drawn, and rewrites the status text when flagged or on every fifteenth frame. Clicks call
 * the debugger directly, and their results come back through those same checks.
 */
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Shop;
using VeskCo.Shop.Core;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The shop harness on screen, above every scene from the loading screen on: the player, the "HC" and "SC"
/// balances, the last outcome, SIGN IN and REFRESH, and a row per shop item with a button per price
/// ("Buy {item} {currency}"; "RM" buys with real money through the store). Rows follow each refresh.
/// </summary>
public sealed class ShopHarnessView : Behaviour
{
    public const string ObjectName = "Shop Harness";
    /// <summary>
    /// Items past the eighth get no row.
    /// </summary>
    private const int MaxRows = 8;

    private ShopServiceDebugger _debugger = null!;
    private UserInterface _ui = null!;
    private Text _status = null!;
    private RectTransform _rows = null!;
    /// <summary>
    /// The count the rows were last built for; -1 matches no real count, so the first Update builds
    /// them even for an empty shop.
    /// </summary>
    private int _shownItems = -1;
    private bool _dirty = true;

    public static ShopHarnessView Create(ShopServiceDebugger debugger)
    {
        var ui = UserInterface.Create<UserInterface>(ObjectName, sortingOrder: 30);
        EngineObject.DontDestroyOnLoad(ui.SceneObject);
        var panel = UIBuild.Box(ui, "Panel", new Vector2(560f, 0f), new Vector2(760f, 1000f));
        UIBuild.Image(panel, UIBuild.Panel, raycast: false);
        UIBuild.Text(UIBuild.Box(panel, "Title", new Vector2(0f, 450f), new Vector2(720f, 60f)), "SHOP HARNESS", 40f, UIBuild.TextColor, FontStyle.Bold);
        var status = UIBuild.Text(UIBuild.Box(panel, "Status", new Vector2(0f, 330f), new Vector2(720f, 160f)), string.Empty, 26f, UIBuild.MutedText);
        var view = ui.SceneObject.AddComponent<ShopHarnessView>();
        view._debugger = debugger;
        view._ui = ui;
        view._status = status;
        view.AddButton(panel, "Sign In", "SIGN IN", new Vector2(-180f, 200f), debugger.SignIn);
        view.AddButton(panel, "Refresh", "REFRESH", new Vector2(180f, 200f), debugger.CallRefreshSignal);
        view._rows = UIBuild.Box(panel, "Items", new Vector2(0f, -200f), new Vector2(720f, 640f));
        debugger.Changed += view.MarkDirty;
        ViewFactory.InitializeTree(ui);
        return view;
    }

    protected override void Update()
    {
        if (_debugger.ItemsSize() != _shownItems)
            BuildRows();
        // The periodic pass picks up balances or outcomes that change without a Changed event.
        if (!_dirty && Time.FrameCount % 15 != 0)
            return;
        _dirty = false;
        string who = _debugger.IsLoggedIn() ? "Signed in as " + _debugger.GetDisplayName() : "Not signed in";
        _status.Content = string.Create(CultureInfo.InvariantCulture,
            $"{who}\nHC {_debugger.GetCurrencyAmount(ShopConstants.HardCurrencyIdentifier)}   SC {_debugger.GetCurrencyAmount(ShopConstants.SoftCurrencyIdentifier)}\n{_debugger.LastOutcome}");
    }

    protected override void OnDestroy()
    {
        // The field is set only after AddComponent has returned, so a view destroyed before that
        // has nothing to unsubscribe.
        if (_debugger is not null)
            _debugger.Changed -= MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    private void BuildRows()
    {
        // ToList takes a copy, so destroying a row cannot disturb the collection being walked.
        foreach (var child in _rows.Transform.Children.ToList())
            Destroy(child.SceneObject);
        // The full count is kept, not the capped one: with 12 items and 8 rows, storing 8 would
        // rebuild the rows every frame.
        _shownItems = _debugger.ItemsSize();
        for (int i = 0; i < Math.Min(_shownItems, MaxRows); i++)
        {
            var item = _debugger.GetCatalogItemModel(i);
            // Rows step down by 80, from 280 for the first to -280 for the eighth.
            float y = 280f - i * 80f;
            UIBuild.Text(UIBuild.Box(_rows, "Name " + item.ItemId, new Vector2(-200f, y), new Vector2(320f, 70f)),
                item.DisplayName.Length > 0 ? item.DisplayName : item.ItemId, 26f, UIBuild.TextColor, alignment: TextAnchor.MiddleLeft);
            float x = 60f;
            foreach (var (code, price) in item.VirtualCurrencyPrices)
            {
                var id = item.ItemId;
                // Each button captures its own id and code; the price is only shown on the label
                // and is not passed on.
                Action buy = code == ShopConstants.RealMoneyIdentifier ? () => _debugger.PurchaseStoreProduct(id) : () => _debugger.PurchaseVirtualItem(id, code);
                AddButton(_rows, $"Buy {id} {code}", $"{code} {price}", new Vector2(x, y), buy, 150f);
                // Buttons are 150 wide, so a step of 160 leaves a gap of 10.
                x += 160f;
            }
        }

        // Create ran this before any row existed, so it runs again to cover the new ones.
        ViewFactory.InitializeTree(_ui);
        // Update tests the flag after this call, so the status text is rewritten in the same
        // frame.
        _dirty = true;
    }

    private void AddButton(RectTransform parent, string name, string label, Vector2 position, Action click, float width = 320f)
    {
        var rect = UIBuild.Box(parent, name, position, new Vector2(width, 64f));
        UIBuild.Image(rect, UIBuild.PanelEdge);
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(click);
        UIBuild.Text(UIBuild.Fill(rect, "Label"), label, 26f, Color.White, FontStyle.Bold);
    }
}
