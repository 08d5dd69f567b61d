/*
 * Checks how ModelClipImport turns the clips read from a model, plus optional JSON settings, into
 * engine clips. ParseSettings reads the JSON and Convert applies the result to the clips. The
 * tests then look either at the converted clips or at the message of the
 * AnimationContentException, which must say where the content is wrong. The model and settings
 * names passed in serve those messages, so no file is read.
 */
using Ostrelan.Platform.Animation;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class ModelClipImportTests
{
    /// <summary>
    /// The rotation key has length 2 on purpose, so a test can see that import normalises it to (0,
    /// 0, 0, 1).
    /// </summary>
    private static readonly ModelAnimationClip Walk = new("walk", 1f,
    [
        new ModelAnimationChannel("Hips", ModelChannelProperty.Translation, ModelChannelInterpolation.Linear, [0f, 1f], [0, 1, 0, 0, 1, 1]),
        new ModelAnimationChannel("Hips/Spine", ModelChannelProperty.Rotation, ModelChannelInterpolation.Step, [0f], [0, 0, 0, 2]),
    ]);

    [Fact]
    public void Clips_take_their_loop_length_and_events_from_the_settings()
    {
        // The length of 1.2 differs from the clip's own 1 second, so the assertion shows which of
        // the two wins.
        const string json = """
            { "clips": { "walk": { "length": 1.2, "loop": false, "events": [ { "time": 0.5, "function": "FootStepsEvent", "string": "left", "int": 3 } ] } } }
            """;
        // The copy named "idle" has the same channels but no entry in the settings, so it shows
        // the defaults: looping and without events.
        var clips = ModelClipImport.Convert([Walk, Walk with { Name = "idle" }], ModelClipImport.ParseSettings(json, "s.json"), "m.glb", "s.json");
        var walk = clips["walk"];
        Assert.False(walk.IsLooping);
        Assert.Equal(1.2f, walk.Length);
        var e = Assert.Single(walk.Events);
        Assert.Equal(("FootStepsEvent", "left", 3), (e.FunctionName, e.StringParameter, e.IntParameter));
        Assert.Same(walk, e.Clip);
        Assert.True(clips["idle"].IsLooping);
        Assert.Empty(clips["idle"].Events);
        // Rotation keys come normalised.
        Assert.Equal(1f, clips["idle"].Channels[1].Values[3], 4);
    }

    /// <summary>
    /// The expected text is only the start of the message. The last case stops at "line" because
    /// the rest depends on where and how the JSON breaks off.
    /// </summary>
    [Theory]
    [InlineData("{ \"clips\": { \"walk\": { \"events\": [ { \"time\": -1, \"function\": \"F\" } ] } } }", "s.json: clips 'walk' > events[0]: needs a time")]
    [InlineData("{ \"clips\": { \"walk\": { \"events\": [ { \"time\": 1 } ] } } }", "s.json: clips 'walk' > events[0]: needs a time of 0 or more and a function name")]
    [InlineData("{ \"clips\": { \"walk\": { \"loop\": \"yes\" } } }", "s.json: clips 'walk': has a loop that is not true or false")]
    [InlineData("{ \"clips\": { \"run\": { } } }", "s.json: clips 'run': names a clip that m.glb does not hold")]
    [InlineData("{ \"clips\": [] }", "s.json: must be an object with an object 'clips'")]
    [InlineData("{ \"clips\": { \"walk\": { \"looping\": false } } }", "s.json: clips 'walk': has the unknown member 'looping'")]
    [InlineData("{ \"clips\": ", "s.json: line")]
    public void Broken_settings_are_errors_naming_the_file_and_the_clip(string json, string expected)
    {
        // Both calls belong inside the lambda: the unknown clip "run" can only be noticed by
        // Convert, which is the one given the model's clips.
        var e = Assert.Throws<AnimationContentException>(() =>
            ModelClipImport.Convert([Walk], ModelClipImport.ParseSettings(json, "s.json"), "m.glb", "s.json"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_channel_with_broken_keys_is_an_error_naming_the_clip_and_channel()
    {
        // Two keys at time 0 are refused, so key times must strictly increase within a channel.
        var broken = new ModelAnimationClip("fall", 1f,
            [new ModelAnimationChannel("Hips", ModelChannelProperty.Translation, ModelChannelInterpolation.Linear, [0f, 0f], [0, 0, 0, 1, 1, 1])]);
        var e = Assert.Throws<AnimationContentException>(() => ModelClipImport.Convert(broken, null, "m.glb"));
        Assert.Equal("m.glb: animation 'fall': channel 0 (Hips Position) key 1 does not come after key 0", e.Message);
    }
}
