/*
 * Checks the build configuration and what hangs on it: version numbers, the PlayFab title id, the
 * bootstrapper's steps for each build type, and components that adapt to server or version.
 * GameConfiguration.Instance is shared, so Use changes that one object, and it must run before a
 * bootstrapper is added because the build type decides what the bootstrapper does. Results are
 * read back from Config, Preferences, PlayFabSettings and the scene.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Diagnostics;
using Ostrelan.Platform.UI;
using PlayFab;
using VeskCo.Core;

namespace Ostrelan.Game.Tests.Core;

public sealed class ConfigurationTests : GameTest
{
    /// <summary>
    /// Edits the shared instance and returns it, so code reading Config afterwards sees the new
    /// values.
    /// </summary>
    private static GameConfiguration Use(BuildTypes type, int offset = 0)
    {
        var configuration = GameConfiguration.Instance;
        configuration.BuildType = type;
        configuration.MajorVersionOffset = offset;
        return configuration;
    }

    [Fact]
    public void Major_adds_the_offset_and_assignment_stores_the_difference()
    {
        Use(BuildTypes.Production, offset: 3);
        // The stored major is 44 and the offset 3. Assigning 50 therefore stores 50 - 3 = 47, so
        // that reading adds the offset back and gives 50.
        Assert.Equal(47, Config.MAJOR);
        Config.MAJOR = 50;
        Assert.Equal(50, Config.MAJOR);
        Assert.Equal(47, Config.StoredMajor);
    }

    [Fact]
    public void Built_in_record_loads_and_applies_its_title_id()
    {
        // Reset before Instance is read, so a match afterwards shows that loading the record
        // applied its id.
        PlayFabSettings.TitleId = string.Empty;
        var configuration = GameConfiguration.Instance;
        Assert.Equal(BuildTypes.Production, configuration.BuildType);
        Assert.Equal("euwest", Config.SERVER_ENV);
        Assert.Equal(configuration.PlayfabTitleId, PlayFabSettings.TitleId);
        Assert.Equal(44, Config.MAJOR);
    }

    [Fact]
    public void Empty_title_id_is_refused_and_the_previous_one_stays()
    {
        var configuration = Use(BuildTypes.Production);
        // The property setter passes the id on to PlayFabSettings at once. The second assignment
        // is refused with a logged error, which leaves "AB12" in force there.
        configuration.PlayfabTitleId = "AB12";
        configuration.PlayfabTitleId = "";
        Assert.Equal("AB12", PlayFabSettings.TitleId);
        Assert.Contains("Invalid title id found for playfab. It must not be empty.", Errors);
    }

    [Fact]
    public void Default_record_text()
    {
        var configuration = new GameConfiguration();
        // The whole text is compared, including the comma before BuildType where the other fields
        // are parted by semicolons.
        Assert.Equal($"PlayfabTitleId={GameConstants.PlayfabLiveId}; MajorVersionOffset=0; ApplicationEnvironment=euwest, BuildType=Production", configuration.ToString());
    }

    [Fact]
    public void Game_constants_cannot_be_instanced()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new GameConstants());
        Assert.Equal("GameConstants can not be instanced.", e.Message);
    }

    [Fact]
    public void Production_build_bootstraps_once_and_changes_nothing()
    {
        Use(BuildTypes.Production);
        new SceneObject("boot").AddComponent<GameBootstrapper>();
        // Nothing is left waiting straight after the component is added, with no frame run.
        Assert.Equal(0, GameBootstrapper.PendingCount);
        Assert.False(Preferences.HasKey(GameConstants.TutorialCompleteKey));
        Assert.Null(SceneObject.Find("_QA TOOLS_"));
    }

    [Fact]
    public void QA_build_skips_training_and_has_one_tools_object_across_scene_loads()
    {
        Use(BuildTypes.QA);
        // The scene brings its own bootstrapper on each load, so with boot2 three of them run, yet
        // only one tools object may exist. It has to sit in the persistent scene, or the second
        // load would remove it.
        SceneManager.Register("A", _ => new SceneObject("boot").AddComponent<GameBootstrapper>());
        SceneManager.LoadSceneNow("A");
        SceneManager.LoadSceneNow("A");
        new SceneObject("boot2").AddComponent<GameBootstrapper>();
        Assert.Equal(1, Preferences.GetInt(GameConstants.TutorialCompleteKey));
        Assert.Equal(1, Preferences.GetInt(GameConstants.OnboardingCompleteKey));
        Assert.Single(SceneObject.FindObjectsOfType<AutomationAgent>());
        Assert.Same(SceneManager.PersistentScene, SceneObject.Find("_QA TOOLS_")!.Scene);
    }

    /// <summary>
    /// Both keys are written or neither is; a beta build off a phone leaves the player to go
    /// through onboarding.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Public_beta_passes_onboarding_only_on_phones(bool mobile, bool passed)
    {
        Use(BuildTypes.PBE);
        Application.IsMobilePlatform = mobile;
        new SceneObject("boot").AddComponent<GameBootstrapper>();
        Assert.Equal(passed, Preferences.HasKey(GameConstants.TutorialCompleteKey));
        Assert.Equal(passed, Preferences.HasKey(GameConstants.OnboardingCompleteKey));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Client_only_objects_follow_the_server_flag(bool server, bool active)
    {
        // Set before the component is added, because the object is switched off during
        // AddComponent, without waiting for a frame.
        Config.SERVER = server;
        var so = new SceneObject("hud");
        so.AddComponent<ClientOnly>();
        Assert.Equal(active, so.ActiveSelf);
    }

    [Fact]
    public void Version_label_shows_major_and_minor()
    {
        Use(BuildTypes.Production);
        var so = new SceneObject("label");
        // The text component comes first, so the label has something to write into when it is
        // added.
        var text = so.AddComponent<Text>();
        so.AddComponent<ClientVersionNumber>();
        Assert.Equal("44.0", text.Content);
        Config.MINOR = 3;
        // The label is written when the object becomes active, so a changed MINOR shows only after
        // switching it off and on.
        so.SetActive(false);
        so.SetActive(true);
        Assert.Equal("44.3", text.Content);
    }

    [Fact]
    public void Runtime_configuration_carries_the_build_information()
    {
        var info = RuntimeConfiguration.Instance;
        // The values differ from build to build, so only their limits are checked.
        Assert.True(info.BuildVersion >= 0);
        Assert.True(info.ShortCommit.Length <= 8);
    }
}
