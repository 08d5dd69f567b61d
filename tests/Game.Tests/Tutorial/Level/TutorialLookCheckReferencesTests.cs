using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>A map without its look targets: the check logs once and waits, raising nothing.</summary>
public sealed class TutorialLookCheckReferencesTests : TutorialLevelTest
{
    [Theory]
    [InlineData(false)] // no "Map Parameters" at all
    [InlineData(true)] // "Map Parameters" without the references
    public void Without_the_map_s_references_the_check_logs_once_and_raises_nothing(bool parametersObject)
    {
        if (parametersObject)
            _ = new SceneObject(TutorialReferences.MapParametersName);
        var check = new SceneObject("Overlay").AddComponent<TutorialLookCheck>();
        check.Eye = new SceneObject("Eye");
        Frame();
        check.Init();

        Assert.Null(check.CheckLeft(TutorialStageKey.LookLeft));
        Assert.Null(check.CheckRight(TutorialStageKey.LookRight));
        Frames(60);

        Assert.Empty(Raised);
        Assert.Single(Errors, e => e.Contains("Map Parameters", StringComparison.Ordinal));
    }
}
