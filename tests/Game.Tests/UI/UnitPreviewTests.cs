/*
 * Steps the preview frame by frame through loading, sliding in, sliding out and being dragged. The
 * constructor hands it a spinner, a companion object and a template source whose delay and result
 * the tests control through two fields. ShowUnit starts the work, the template source records each
 * request and answers later, and the tests count frames to check what is visible in between.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Models;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

/// <summary>
/// The sliding preview under the manual clock (60 frames a second), over templates that load after a number of
/// frames the test chooses: a slide takes 0.25 s (15 frames), the spinner waits 0.15 s (9 frames).
/// </summary>
public sealed class UnitPreviewTests : GameTest
{
    private readonly UnitPreview _preview;
    private readonly SceneObject _spinner;
    private readonly SceneObject _companion;
    private readonly List<string> _requested = new();
    /// <summary>
    /// Zero makes the source answer without yielding, so the model is there as soon as ShowUnit
    /// returns.
    /// </summary>
    private int _loadFrames;
    private bool _notAModel;

    /// <summary>
    /// The unit table is filled first because the tests look their records up by id. The spinner
    /// starts hidden, and every collaborator is assigned before the first frame and before any
    /// ShowUnit.
    /// </summary>
    public UnitPreviewTests()
    {
        Units.Instance.Load(PlainJson.Decode("""
            [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"b","soldier_asset":"First"},
             {"id":2,"role":"scout","nation":3,"hide":false,"tree":3,"level":0,"soldier_bundle":"b","soldier_asset":"Second"}]
            """)!);
        // Made here, after the base class has made the test's world.
        _spinner = new SceneObject("Spinner");
        _companion = new SceneObject("Battle Screen Preview");
        _spinner.SetActive(false);
        _preview = new SceneObject("Unit Preview").AddComponent<UnitPreview>();
        _preview.Spinner = _spinner;
        _preview.battleScreenPreview = _companion;
        _preview.TemplateSource = Template;
        Frame();
    }

    /// <summary>
    /// The unit table is a shared instance that outlives the test, so it is emptied here.
    /// </summary>
    public override void Dispose()
    {
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// The name is recorded when the load begins, the result is delivered once after the chosen
    /// number of frames. _notAModel is read at delivery, so changing it during a load affects that
    /// load.
    /// </summary>
    private IEnumerator Template(IUnitData unit, Action<SceneObject?> loaded)
    {
        _requested.Add(unit.AssetName);
        for (int i = 0; i < _loadFrames; i++)
            yield return null;
        loaded(_notAModel ? null : new SceneObject(unit.AssetName + " template"));
    }

    private static IUnitData Unit(int id) => Units.Instance.GetUnit(id);

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    [Fact]
    public void A_fast_load_never_shows_the_spinner_and_without_a_slide_stands_at_the_origin_at_once()
    {
        _loadFrames = 3;
        _preview.ShowUnit(Unit(1), slideIn: false);
        Assert.False(_companion.ActiveSelf);
        bool spun = false;
        // Twenty frames run well past the spinner's delay, and the flag remembers a spinner that
        // was visible for even one frame. The load itself needs only 3.
        for (int i = 0; i < 20; i++)
        {
            Frame();
            spun |= _spinner.ActiveSelf;
        }

        Assert.False(spun);
        Assert.Equal(Vector3.Zero, _preview.CurrentUnit!.Transform.Position);
        Assert.Same(Unit(1), _preview.CurrentUnitData);
        Assert.True(_companion.ActiveSelf);
        Assert.False(_preview.Loading);
    }

    [Fact]
    public void A_slow_load_shows_the_spinner_after_its_delay_and_hides_it_once_loaded()
    {
        _loadFrames = 30;
        _preview.ShowUnit(Unit(1));
        // Eight frames are just short of the delay of nine; twelve are past it while the load of
        // 30 still runs. The last thirty bring the total to 42, beyond the end of the load.
        Frames(8);
        Assert.False(_spinner.ActiveSelf);
        Frames(4);
        Assert.True(_spinner.ActiveSelf);
        Assert.True(_preview.Loading);
        Frames(30);
        Assert.False(_spinner.ActiveSelf);
        Assert.NotNull(_preview.CurrentUnit);
    }

    [Fact]
    public void A_new_soldier_slides_in_from_the_left_in_a_quarter_second()
    {
        // The template is at hand: the model stands at the spawn point at once.
        _preview.ShowUnit(Unit(1));
        var model = _preview.CurrentUnit!.Transform;
        Assert.Equal(UnitPreview.spawnPosition, model.Position);
        Assert.False(_companion.ActiveSelf);
        var xs = new List<float>();
        // Eighteen frames cover the waiting frame, the 15 of the slide and two to spare. At index
        // 8 an even slide would have made 8 of 15 steps: -2 + 2 * 8 / 15 is about -0.93, inside
        // the range checked below.
        for (int i = 0; i < 18; i++)
        {
            Frame();
            xs.Add(model.Position.X);
        }

        // A frame at the spawn point, then a quarter second to the origin.
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(-2f, xs[0]);
        Assert.InRange(xs[8], -1.1f, -0.8f);
        Assert.Equal(Vector3.Zero, model.Position);
        Assert.True(_companion.ActiveSelf);
        Assert.Contains(Log.Lines, l => l.Message == SoldierPreview.ShownLog + "First");
    }

    [Fact]
    public void The_standing_soldier_slides_out_before_the_next_one_loads_and_the_same_record_changes_nothing()
    {
        _preview.ShowUnit(Unit(1), slideIn: false);
        Frames(3);
        var first = _preview.CurrentUnit!;
        // Asking for the record already shown must keep the very same model, not reload an equal
        // one.
        _preview.ShowUnit(Unit(1));
        Assert.Same(first, _preview.CurrentUnit);

        _preview.ShowUnit(Unit(2));
        Assert.Null(_preview.CurrentUnitData);
        Assert.True(_preview.Unloading);
        // Seven of the 15 frames take the old model about halfway to the left. The second template
        // must not have been requested yet: loading waits for the slide out to end.
        Frames(7);
        Assert.InRange(first.Transform.Position.X, -1.2f, -0.8f);
        Assert.Equal(["First"], _requested);
        Frames(10);
        Assert.True(first.IsDestroyed);
        Assert.False(_preview.Unloading);
        Assert.Equal(["First", "Second"], _requested);
        Frames(20);
        Assert.Same(Unit(2), _preview.CurrentUnitData);
        Assert.Equal(Vector3.Zero, _preview.CurrentUnit!.Transform.Position);
        // Exactly one preview model may remain, so the outgoing one has to be gone and not merely
        // hidden.
        Assert.Single(SceneObject.FindObjectsOfType<PlayerPreviewIK>());
    }

    [Fact]
    public void A_template_that_is_no_model_keeps_the_spinner_until_the_next_soldier()
    {
        _notAModel = true;
        // Longer than the spinner's delay, so the spinner is already up when the load delivers
        // null.
        _loadFrames = 15;
        _preview.ShowUnit(Unit(1));
        Frames(30);
        Assert.True(_spinner.ActiveSelf);
        Assert.False(_companion.ActiveSelf);
        Assert.Null(_preview.CurrentUnit);

        _notAModel = false;
        _preview.ShowUnit(Unit(2));
        // With no model standing there is nothing to slide out, so the spinner goes at once. Forty
        // frames then cover the 15 of the load and the slide in.
        Assert.False(_spinner.ActiveSelf);
        Frames(40);
        Assert.Same(Unit(2), _preview.CurrentUnitData);
    }

    [Fact]
    public void A_drag_turns_the_model_and_the_turn_runs_out()
    {
        // Without a model a drag must leave no rotation behind for the next soldier to inherit.
        _preview.OnDrag(new Vector2(-100f, 0f));
        Assert.Equal(0f, _preview.Rotation);
        _preview.ShowUnit(Unit(1), slideIn: false);
        Frames(3);
        var before = _preview.CurrentUnit!.Transform.Rotation;
        // A drag to the left gives a positive rotation. It must fade to 0.01 or less within the
        // 120 frames, two seconds, that follow.
        _preview.OnDrag(new Vector2(-1000f, 0f));
        Assert.Equal(30f, _preview.Rotation);
        Frames(120);
        Assert.True(MathF.Abs(_preview.Rotation) <= 0.01f);
        Assert.NotEqual(before, _preview.CurrentUnit.Transform.Rotation);
    }
}
