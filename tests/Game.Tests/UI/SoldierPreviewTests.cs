/*
 * Loads real soldier models into the preview and checks which one is shown, how it turns and when
 * everything is released. The constructor writes a bundle and its manifest to a temporary folder,
 * registers three units that point into it and binds the services the preview is injected with.
 * Loading takes an unknown number of frames, so tests ask for a unit and then run frames until the
 * preview reports it shown. The unit table is a shared instance, filled here for each test and
 * emptied on disposal.
 */
using System.Numerics;
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Utils;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The soldier preview over a bundle of the repository's 1960 rifleman, under two names, and one asset that is no model.</summary>
public sealed class SoldierPreviewTests : GameTest
{
    /// <summary>
    /// Serves as file name, manifest entry and bundle name in the unit rows; the three have to
    /// agree for a unit to be found.
    /// </summary>
    private const string Bundle = "us1960rifleman";
    private readonly DiContainer _container = new();
    private readonly FakePlayer _player = new();
    private readonly AssetManager _assets;

    public SoldierPreviewTests()
    {
        string dir = Path.Combine(TempDir, "bundles");
        Directory.CreateDirectory(dir);
        byte[] model = File.ReadAllBytes(Path.Combine(RepositoryContent.Root, "models/soldiers/us1960rifleman/1960 US Rifleman.glb"));
        // The same model bytes go in twice, so the two riflemen can be told apart only by asset
        // name. The text asset gives a unit whose bundle loads but holds no model for it.
        var writer = new BundleWriter(Bundle)
            .Add("1960 US Rifleman", AssetKind.Model, model, ".glb")
            .Add("Second Rifleman", AssetKind.Model, model, ".glb")
            .Add("not a model", AssetKind.Text, Encoding.UTF8.GetBytes("text"), ".txt");
        File.WriteAllBytes(Path.Combine(dir, Bundle), writer.ToArray());
        var manifest = new AssetBundleManifest([(Bundle, (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        // Both files are on disk before the asset manager is given the folder.
        _assets = AssetManager.Create(dir);
        Units.Instance.Load(PlainJson.Decode($$"""
            [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"{{Bundle}}","soldier_asset":"1960 US Rifleman"},
             {"id":2,"role":"scout","nation":3,"hide":false,"tree":3,"level":0,"soldier_bundle":"{{Bundle}}","soldier_asset":"Second Rifleman"},
             {"id":3,"role":"rezava","nation":4,"hide":false,"tree":2,"level":0,"soldier_bundle":"{{Bundle}}","soldier_asset":"not a model"}]
            """)!);
        // Signals and services are registered before any preview is injected from this container.
        _container.DeclareSignal<PlayerServiceCurrentCharacterIdChangedSignal>();
        _container.DeclareSignal<GameManagementGameLoadingSignal>();
        _container.Bind<IPlayerService>().FromInstance(_player).AsSingle();
        _container.Bind<AssetManager>().FromInstance(_assets).AsSingle();
    }

    /// <summary>
    /// Empties the shared unit table before the base class cleans up, so no later test finds units
    /// that point into this test's folder.
    /// </summary>
    public override void Dispose()
    {
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    internal sealed class FakePlayer : IPlayerService
    {
        /// <summary>
        /// Null means the player has no current soldier, in which case a new preview stays empty
        /// until a unit is asked for.
        /// </summary>
        public PlayerCharacterData? Current;

        public PlayerCharacterData? GetCurrentCharacter() => Current;

        public void CreateOfflineUser()
        {
        }
    }

    private static PlayerCharacterData Soldier(int unit, string name = "Rifle Guy") => new(unit, "player", "character-" + unit, name, "type-" + unit);

    private static IUnitData Unit(int id) => Units.Instance.GetUnit(id);

    /// <summary>
    /// Initialisation happens in the first frame after injection. Passing false skips that frame
    /// and returns a preview that is injected but not yet initialised.
    /// </summary>
    private SoldierPreview Create(bool initialise = true)
    {
        var preview = ViewFactory.Create<SoldierPreview>(null, "Soldier Preview");
        _container.Inject(preview);
        if (initialise)
            Frame();
        return preview;
    }

    /// <summary>
    /// The limit is 20 seconds of real time and not a number of frames, since file loading does not
    /// keep pace with frames. The short sleep keeps the loop from using a whole core.
    /// </summary>
    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The log line alone could stem from an earlier showing of the same asset, so a living model
    /// and the matching unit record are required too. Looking the unit up by asset name works
    /// because each name belongs to one unit.
    /// </summary>
    private void Shown(SoldierPreview preview, string asset) =>
        Until(() => preview.CurrentUnit is { IsDestroyed: false } && Log.Lines.Any(l => l.Message.EndsWith(SoldierPreview.ShownLog + asset, StringComparison.Ordinal))
                    && ReferenceEquals(preview.CurrentUnitData, Units.Instance.AllUnits.Values.First(u => u.AssetName == asset)),
            asset + " was never shown: " + string.Join("; ", Log.Lines.Select(l => l.Message)));

    // The units' rows name no weapon; that line is not what these tests are about.
    private IReadOnlyList<string> PreviewErrors => Errors.Where(e => !e.Contains("weapon", StringComparison.OrdinalIgnoreCase)).ToList();

    [Fact]
    public void A_new_unit_replaces_the_old_at_once_the_same_record_is_ignored_and_a_call_before_initialisation_too()
    {
        // A request made before initialisation is dropped and not kept for later: the frame that
        // initialises the preview still leaves it empty.
        SoldierPreview early = Create(initialise: false);
        early.ShowUnit(Unit(1));
        Assert.Null(early.CurrentUnitData);
        Frame();
        Assert.Null(early.CurrentUnit);

        SoldierPreview preview = Create();
        preview.ShowUnit(Unit(1));
        Shown(preview, "1960 US Rifleman");
        PlayerPreviewIK first = preview.CurrentUnit!;
        Assert.Equal(preview.Transform, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(SoldierPreview.PreviewLayer, first.SceneObject.Layer);

        // Asking for the record already shown must keep the very same object, without a reload.
        preview.ShowUnit(Unit(1));
        Frame();
        Assert.Same(first, preview.CurrentUnit);

        preview.ShowUnit(Unit(2));
        // The reference is cleared within the call, while the object itself is destroyed by the
        // following frame. That is why one check stands before Frame and the other after it.
        Assert.Null(preview.CurrentUnit);
        Frame();
        Assert.True(first.IsDestroyed);
        Shown(preview, "Second Rifleman");
        Assert.Same(Unit(2), preview.CurrentUnitData);
        Assert.Empty(PreviewErrors);
    }

    /// <summary>
    /// No frame runs between the calls, so the first load is still open when the second begins. The
    /// ten extra frames give a late first result the chance to appear; exactly one model must exist
    /// afterwards.
    /// </summary>
    [Fact]
    public void Two_calls_in_quick_succession_show_only_the_second()
    {
        SoldierPreview preview = Create();
        preview.ShowUnit(Unit(1));
        preview.ShowUnit(Unit(2));
        Shown(preview, "Second Rifleman");
        for (int i = 0; i < 10; i++)
            Frame();
        Assert.Single(SceneObject.FindObjectsOfType<PlayerPreviewIK>());
        Assert.Same(Unit(2), preview.CurrentUnitData);
    }

    /// <summary>
    /// The bundle is loaded in advance and no model is held, so the preview has to load the current
    /// soldier by itself, without a ShowUnit call.
    /// </summary>
    [Fact]
    public void A_loaded_bundle_with_no_held_model_loads_the_current_soldier_and_a_later_call_for_another_unit_loads_it()
    {
        _assets.LoadBundle(Bundle);
        Until(() => _assets.IsBundleLoaded(Bundle), "the bundle did not load");
        _player.Current = Soldier(1);

        SoldierPreview preview = Create();
        // Before the mend the preview kept the unit as shown and stayed empty for good.
        Shown(preview, "1960 US Rifleman");
        PlayerPreviewIK shown = preview.CurrentUnit!;
        // The current soldier's record counts as already shown, so the model stays. Only another
        // unit starts a new load.
        preview.ShowUnit(_player.Current.Data);
        Frame();
        Assert.Same(shown, preview.CurrentUnit);

        preview.ShowUnit(Unit(2));
        Shown(preview, "Second Rifleman");
    }

    [Fact]
    public void A_held_preview_model_is_taken_and_placed_at_the_origin()
    {
        _assets.LoadBundle(Bundle);
        Until(() => _assets.IsBundleLoaded(Bundle), "the bundle did not load");
        _player.Current = Soldier(1);
        // Placed away from the origin, so that its later position of zero proves the preview moved
        // it.
        var held = new SceneObject("held soldier") { Transform = { Position = new Vector3(5f, 1f, 2f) } }.AddComponent<PlayerPreviewIK>();
        PersistentData.Hold(SoldierPreview.HeldPreviewKey, held);

        SoldierPreview preview = Create();
        Frame();
        Frame();

        Assert.Same(held, preview.CurrentUnit);
        Assert.Equal(Vector3.Zero, held.Transform.Position);
        // Taking the model also removes it from the holder, so a second preview cannot claim the
        // same object.
        Assert.Null(PersistentData.GetHeld(SoldierPreview.HeldPreviewKey));
    }

    /// <summary>
    /// The bundle loads but the asset is text. The preview reports unit and bundle in one error
    /// line and holds no model.
    /// </summary>
    [Fact]
    public void An_asset_that_is_no_model_logs_the_line_and_leaves_the_preview_empty()
    {
        SoldierPreview preview = Create();
        preview.ShowUnit(Unit(3));
        Until(() => PreviewErrors.Count > 0, "no error line");
        Assert.Contains("Could not load soldier not a model from bundle us1960rifleman", PreviewErrors[0]);
        Assert.Null(preview.CurrentUnit);
    }

    [Fact]
    public void A_sideways_drag_turns_at_most_thirty_degrees_a_frame_and_runs_out_in_76_frames()
    {
        SoldierPreview preview = Create();
        // Without a model a drag leaves no turn behind that a later model would start with.
        preview.DragSoldier(new Vector2(400f, 0f));
        Assert.Equal(0f, preview.Pitch);
        preview.ShowUnit(Unit(1));
        Shown(preview, "1960 US Rifleman");
        Quaternion start = preview.CurrentUnit!.Transform.Rotation;

        // A drag turns a tenth of a degree per unit, against its direction, limited to 30: 400
        // gives -40, cut to -30. A new drag replaces the turn and does not add to it, so 50 gives
        // -5 and not -35.
        preview.DragSoldier(new Vector2(400f, 0f));
        Assert.Equal(-30f, preview.Pitch);
        preview.DragSoldier(new Vector2(50f, 0f));
        Assert.Equal(-5f, preview.Pitch);
        preview.DragSoldier(new Vector2(-400f, 0f));
        Assert.Equal(30f, preview.Pitch);
        // The turn shrinks to nine tenths each frame. From 30 it is about 0.0111 after 75 frames
        // and 0.00999 after 76, which is the first value below 0.01.
        for (int frame = 1; frame <= 76; frame++)
        {
            Frame();
            if (frame == 75)
                Assert.True(MathF.Abs(preview.Pitch) > 0.01f);
        }
        Assert.True(MathF.Abs(preview.Pitch) < 0.01f);
        // The angle between two rotations comes out between 0 and 180 degrees, so a turn of about
        // 300 reads as 360 - 300 = 60, the middle of the accepted range. The clamp keeps rounding
        // from pushing the dot product above 1, where Acos gives NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, preview.CurrentUnit.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        // 30 × (1 − 0.9^76) / (1 − 0.9) degrees in all, about 300, so the model has turned (less than a whole round).
        Assert.InRange(turned, 40f, 80f);

        // A vertical drag moves the model's own aim and leaves the preview's turn at 0. A drag of
        // 50 lowers the aim by 5 degrees, held between -30 and 30.
        float aim = preview.CurrentUnit.Pitch;
        preview.DragSoldier(new Vector2(0f, 50f));
        Assert.Equal(0f, preview.Pitch);
        Assert.Equal(Math.Clamp(aim - 5f, -30f, 30f), preview.CurrentUnit.Pitch, 3);
    }

    /// <summary>
    /// The texture is created on the first request with the screen's size and a depth of 16, then
    /// handed out again. The loading signal ends the preview, and the camera must let go of the
    /// texture.
    /// </summary>
    [Fact]
    public void A_loading_match_releases_the_texture_and_ends_the_preview()
    {
        SoldierPreview preview = Create();
        RenderTexture texture = preview.GetRenderTexture();
        Assert.Same(texture, preview.GetRenderTexture());
        Assert.Equal((Screen.Width, Screen.Height, 16), (texture.Width, texture.Height, texture.Depth));
        Assert.Same(texture, preview.SoldierCamera!.TargetTexture);

        _container.Resolve<GameManagementGameLoadingSignal>().Fire(null!);
        Frame();
        Assert.True(preview.IsDestroyed);
        Assert.Null(preview.SoldierCamera.TargetTexture);
    }
}
