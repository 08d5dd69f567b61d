/*
 * Checks that controllers written as JSON are read into working animators and that broken ones
 * fail with a message pointing at the faulty entry. One test parses the wheel controller, attaches
 * it to a small canvas and follows a panel as it opens and closes frame by frame. The others give
 * Parse bad documents, or Load a missing path, and inspect the AnimationContentException. Clips
 * are not part of the JSON: the caller supplies a lookup from name to clip, here backed by the
 * Clips dictionary.
 */
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.UI;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class ControllerJsonTests : EngineTest
{
    /// <summary>
    /// Serves as the clip lookup for Parse. GetValueOrDefault turns an unknown name into null,
    /// which the parser reports as an unknown clip. Curve paths such as Wheel/Hint are relative to
    /// the object that carries the animator, so they must match the names in the hierarchy built by
    /// the canvas test.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["idle"] = Slide("idle", "Hips", 0, 0),
        ["walk"] = Slide("walk", "Hips", 0, 1),
        ["open"] = new AnimationClip("open", 0.25f, false,
            curves:
            [
                new PropertyCurve("Wheel", AnimatedProperty.CanvasGroupAlpha, AnimationInterpolation.Linear, [0f, 0.25f], [0f, 1f]),
                new PropertyCurve("Wheel", AnimatedProperty.LocalScaleX, AnimationInterpolation.Linear, [0f, 0.25f], [0.5f, 1f]),
                new PropertyCurve("Wheel", AnimatedProperty.ColorG, AnimationInterpolation.Linear, [0f, 0.25f], [0f, 1f]),
                new PropertyCurve("Wheel/Hint", AnimatedProperty.Active, AnimationInterpolation.Step, [0f], [1f]),
            ]),
        ["closed"] = new AnimationClip("closed", 0.25f, false,
            curves:
            [
                new PropertyCurve("Wheel", AnimatedProperty.CanvasGroupAlpha, AnimationInterpolation.Linear, [0f], [0f]),
                new PropertyCurve("Wheel/Hint", AnimatedProperty.Active, AnimationInterpolation.Step, [0f], [0f]),
            ]),
    };

    /// <summary>
    /// One bool drives both directions. Opening has no duration and switches at once, while closing
    /// blends for 0.1 seconds. Closed names Open before it is declared, so targets can only be
    /// resolved after all states are read, and the note inside the text requires a parser that
    /// accepts comments.
    /// </summary>
    private const string Wheel = """
        {
          // A canvas animator: the quick-message wheel.
          "name": "wheel",
          "parameters": [ { "name": "is_open", "type": "bool" } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "Closed", "motion": "closed",
                "transitions": [ { "to": "Open", "conditions": [ { "parameter": "is_open", "mode": "if" } ] } ] },
              { "name": "Open", "motion": "open",
                "transitions": [ { "to": "Closed", "conditions": [ { "parameter": "is_open", "mode": "if_not" } ], "duration": 0.1 } ] }
            ]
          } ]
        }
        """;

    /// <summary>
    /// The curves write to the CanvasGroup, the Image, the scale and the active flag, so the panel
    /// needs those components before the animator runs.
    /// </summary>
    [Fact]
    public void A_canvas_animator_opens_and_closes_a_panel_through_its_property_curves()
    {
        var controller = AnimatorControllerJson.Parse(Wheel, "wheel.json", n => Clips.GetValueOrDefault(n));
        var root = new SceneObject("Canvas");
        var wheel = RectTransform.Create("Wheel", root.Transform);
        var group = wheel.SceneObject.AddComponent<CanvasGroup>();
        var image = wheel.SceneObject.AddComponent<Image>();
        var hint = new SceneObject("Hint");
        // The hint has to sit under the wheel for the path Wheel/Hint to reach it. It must also be
        // found while inactive, because the closed clip switches it off and the open clip has to
        // switch it on again.
        hint.Transform.SetParent(wheel.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        // Closed is the first state, so a frame without any input already hides the panel.
        Frame(0.1f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(hint.ActiveSelf);

        animator.SetBool("is_open", true);
        // The frame that takes the transition shows the open state's start; the next one has played on.
        Frame(0.125f);
        Assert.True(hint.ActiveSelf);
        // The open clip is now at 0.125 of its 0.25 seconds, half way: alpha 0.5, green 0.5 and
        // scale 0.5 + 0.5 × 0.5 = 0.75. No curve drives red, so it keeps the image's own 1.
        Frame(0.125f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.75f, wheel.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, image.Color.G, 3);
        Assert.Equal(1f, image.Color.R, 3);
        Assert.True(hint.ActiveSelf);
        // Runs past the clip's end. It does not loop, so the panel stays fully visible instead of
        // fading in again.
        Frame(0.5f);
        Assert.Equal(1f, group.Alpha, 3);

        animator.SetBool("is_open", false);
        // The first frame only starts the blend. The second brings it to 0.05 of 0.1 seconds, so
        // alpha is the even mix of 1 and 0.
        Frame(0.05f);
        Frame(0.05f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.5f, group.Alpha, 3);
        // Completes the blend, after which the closed pose applies in full and the hint is off.
        Frame(0.05f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a document with the text its error must contain, usually the path down to the
    /// entry by index and name. Some documents break a second rule, which fixes the order of
    /// checks: a bad parameter is reported before the empty layer list, and the misspelt exit_tme
    /// is reported as an unknown member before the transition is found to lack conditions and an
    /// exit time.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ ", "wheel.json: line")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ \"layers\": [] }", "layers: must hold at least one layer")]
    [InlineData("{ \"parameters\": [ { \"name\": \"a\", \"type\": \"double\" } ], \"layers\": [] }", "parameters[0] 'a': has the unknown type 'double'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"a\", \"type\": \"int\" }, { \"name\": \"a\", \"type\": \"int\" } ], \"layers\": [] }", "parameters[1] 'a': is declared twice")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"motion\": \"run\" } ] } ] }", "layers[0] 'Base' > states[0] 'S' > motion: names the unknown clip 'run'")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"transitions\": [ { \"to\": \"T\", \"exit_time\": 1 } ] } ] } ] }", "layers[0] 'Base' > states[0] 'S' > transitions[0]: leads to the unknown state 'T'")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"transitions\": [ { \"to\": \"S\" } ] } ] } ] }", "transitions[0]: has neither conditions nor an exit_time")]
    [InlineData("{ \"parameters\": [ { \"name\": \"f\", \"type\": \"float\" } ], \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"transitions\": [ { \"to\": \"S\", \"conditions\": [ { \"parameter\": \"f\", \"mode\": \"if\" } ] } ] } ] } ] }", "conditions[0]: cannot test the float 'f' with 'if'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"f\", \"type\": \"int\" } ], \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"motion\": { \"type\": \"1d\", \"parameter\": \"f\", \"children\": [] } } ] } ] }", "motion: needs the parameter 'f' to be a float")]
    [InlineData("{ \"parameters\": [ { \"name\": \"x\", \"type\": \"float\" }, { \"name\": \"y\", \"type\": \"float\" } ], \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"motion\": { \"type\": \"2d\", \"x\": \"x\", \"y\": \"y\", \"children\": [ { \"motion\": \"idle\", \"position\": [0, 0] }, { \"motion\": \"walk\", \"position\": [0, 0] } ] } } ] } ] }", "children[1]: sits on the same position")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"mask\": \"arms\", \"states\": [ { \"name\": \"S\" } ] } ] }", "layers[0] 'Base': names the unknown mask 'arms'")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"weight\": 2, \"states\": [ { \"name\": \"S\" } ] } ] }", "layers[0] 'Base': has a weight outside 0..1")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base\", \"states\": [ { \"name\": \"S\", \"transitions\": [ { \"to\": \"S\", \"exit_tme\": 1 } ] } ] } ] }", "transitions[0]: has the unknown member 'exit_tme'")]
    public void A_broken_controller_is_an_error_naming_the_file_and_the_entry(string json, string expected)
    {
        var e = Assert.Throws<AnimationContentException>(() => AnimatorControllerJson.Parse(json, "wheel.json", n => Clips.GetValueOrDefault(n)));
        // The message opens with the name passed to Parse, so that an author with many controllers
        // can tell which one is at fault.
        Assert.StartsWith("wheel.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Callers can catch one exception type for unreadable and malformed content alike, and the
    /// message still carries the path.
    /// </summary>
    [Fact]
    public void A_missing_file_is_a_content_error_too()
    {
        // A fresh GUID in the name keeps the path from matching a file that exists in the
        // temporary folder.
        var path = Path.Combine(Path.GetTempPath(), $"ostrelan-missing-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<AnimationContentException>(() => AnimatorControllerJson.Load(path, _ => null));
        Assert.Contains(path, e.Message);
    }
}
