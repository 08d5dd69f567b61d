using Tavrin.Network;
using VeskCo.Osk;

namespace Ostrelan.Game.Tests.Architecture;

/// <summary>
/// The game's subsystem folders use only the folders under them, so that no loop forms between them: core
/// stands under all. A new folder, or a new use of one folder by another, is added here on purpose. The network
/// library is an assembly of its own (src/Network) that the compiler keeps apart; it may use the platform alone.
/// </summary>
public sealed class SubsystemDependencyTests
{
    private static readonly Dictionary<string, string[]> MayUse = new(StringComparer.Ordinal)
    {
        ["core"] = [],
        ["data"] = ["core"],
        // The reporters of purchases and matches read the shop's port and the player's rank, games and soldier;
        // the developer read-outs follow the local soldier and the match.
        ["analytics"] = ["core", "data", "backend", "economy", "match", "soldier"],
        ["controls"] = ["core"],
        ["combat"] = ["core", "data", "presentation"],
        ["backend"] = ["core", "data"],
        ["economy"] = ["core", "data", "backend"],
        ["match"] = ["core", "data", "controls", "combat", "backend", "economy"],
        ["soldier"] = ["core", "data", "controls", "combat", "backend", "economy", "match", "presentation"],
        // The life bar slides on the shared widgets' animated slider; the indicators over soldiers scale the
        // far camera's projections by the graphics preset's render scale.
        ["hud"] = ["core", "data", "controls", "combat", "backend", "economy", "match", "soldier", "ui", "presentation"],
        ["presentation"] = ["core", "data"],
        // The menu screens report their taps through the analytics facade.
        ["ui"] = ["core", "data", "controls", "combat", "backend", "economy", "match", "soldier", "presentation", "analytics"],
        // The basic training and the first games start matches and show the battle prompt.
        ["tutorial"] = ["core", "data", "backend", "economy", "match", "ui", "analytics"],
        ["content"] = ["core", "data", "controls", "combat", "backend", "economy", "match", "soldier", "hud", "ui", "presentation", "analytics", "tutorial"],
    };

    // Uses that the game's design itself makes, each named by the using type and the used type.
    private static readonly HashSet<(string User, string Used)> Ties =
    [
        // The level's loading applies the frame rate and fog of the graphics preset to the loaded map.
        // The level's listener removes itself on a dedicated server's level load and at every level's end.
        ("AudioListenerInit", "MatchLifecycle"),
        ("AudioListenerInit", "IMatchManager"),
        ("GameManager", "VeskCo.Osk.Setting.GraphicsSettings"),
        // Soldiers take their models from the content bundles.
        ("CharacterBehaviour", "VeskCo.Osk.Loading.AssetManager"),
        ("BundleSoldierAssets", "VeskCo.Osk.Loading.AssetManager"),
        // The ability button takes its picture from the bundle the ability's data names.
        ("VeskCo.Osk.Ability.AbilityUIController", "VeskCo.Osk.Loading.AssetManager"),
        // The scope picture comes from the bundle the weapon's data names.
        ("Scope", "VeskCo.Osk.Loading.AssetManager"),
        ("ScopeSprites", "VeskCo.Osk.Loading.AssetManager"),
        // The menus' sounds, the music and the mixer's levels come from the "sounds" bundle.
        ("UISounds", "VeskCo.Osk.Loading.AssetManager"),
        ("MusicManager", "VeskCo.Osk.Loading.AssetManager"),
        // The battle tab and prompt start a game through the match launch, after the "online" bundles' check,
        // which asks the content delivery; the soldier preview loads its model from the soldier's bundle.
        ("VeskCo.Osk.Modern.Views.BattleTabView", "StartGame"),
        ("VeskCo.Osk.Modern.Views.BattleTabView", "VeskCo.DI.RequirementTagCheckStarted"),
        ("VeskCo.Osk.Modern.Views.BattleTabView", "VeskCo.DI.RequirementTagCheckFinished"),
        ("VeskCo.Osk.UI.Views.BattlePromptView", "StartGame"),
        ("VeskCo.Osk.UI.Views.BattlePromptView", "VeskCo.DI.RequirementTagCheckStarted"),
        ("VeskCo.Osk.UI.Views.BattlePromptView", "VeskCo.DI.RequirementTagCheckFinished"),
        ("VeskCo.Osk.UI.RequirementTagChecker", "VeskCo.Osk.Loading.AssetManager"),
        ("VeskCo.Osk.UI.RequirementTagChecker", "VeskCo.Osk.Loading.AssetDownloader"),
        // A missing tag's check hands its action to the scene's download-in-queue popup; an unknown tag stops it.
        ("VeskCo.Osk.UI.RequirementTagChecker", "DownloadPopup"),
        ("VeskCo.Osk.UI.RequirementTagChecker", "VeskCo.Osk.Loading.BundleReqs"),
        ("VeskCo.Osk.UI.Views.SoldierPreview", "VeskCo.Osk.Loading.AssetManager"),
        // The deployment view leaves the queue through the match launch; the prematch view's tips load their
        // pictures from the "sprites" bundle.
        ("VeskCo.Osk.UI.Views.DeploymentView", "StartGame"),
        ("VeskCo.Osk.UI.Views.PrematchView", "VeskCo.Osk.Loading.AssetManager"),
        // The training's launch looks for its map among the bundles; the first games queue through the match
        // launch after the "online" check, and wait for a map the content delivery may not download yet.
        ("VeskCo.Osk.Tutorial.TestTutorial", "VeskCo.Osk.Loading.AssetManager"),
        ("VeskCo.Osk.Tutorial.TestTutorial", "VeskCo.Osk.Loading.BundleReqs"),
        ("VeskCo.Osk.Tutorial.Onboarding", "StartGame"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.DI.RequirementTagCheckStarted"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.DI.RequirementTagCheckFinished"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.Osk.Loading.AssetManager"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.Osk.Loading.AssetDownloader"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.Osk.Loading.BundleNameUtils"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.Osk.Loading.Bundle"),
        ("VeskCo.Osk.Tutorial.Onboarding", "VeskCo.Osk.Loading.BundleReqs"),
        // The soldier screens take their portraits and icons from the bundles the units' data name.
        ("VeskCo.Osk.UI.BundleSprites", "VeskCo.Osk.Loading.AssetManager"),
        // The team grids after a match order the soldiers by the match screen's performance points.
        ("VeskCo.Osk.UI.Views.TeamScoreGrid", "PBC"),
    ];

    private static readonly Dictionary<string, string> Folders = SourceFolders.Read(SourceFolders.GameDirectory());

    [Fact]
    public void Each_subsystem_uses_only_the_subsystems_under_it()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GameAssembly).Assembly.GetTypes())
        {
            string? from = FolderOf(type);
            if (from is null)
                continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != type.Assembly)
                    continue;
                string? to = FolderOf(used);
                if (to is null || to == from || Ties.Contains((Outermost(type).FullName!, Outermost(used).FullName!)))
                    continue;
                if (!MayUse.TryGetValue(from, out var allowed))
                    wrong.Add($"{from}/ is a folder this test does not know; place it among the others");
                else if (!allowed.Contains(to))
                    wrong.Add($"{from}/ may not use {to}/: {Outermost(type).FullName} uses {Outermost(used).FullName}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_network_library_references_only_the_platform()
    {
        var assembly = typeof(NetworkManager).Assembly;
        var others = assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(name => name != "Ostrelan.Platform" && name != "netstandard" && !name.StartsWith("System", StringComparison.Ordinal) &&
                           !name.StartsWith("Microsoft", StringComparison.Ordinal))
            .ToList();
        Assert.True(others.Count == 0, $"{assembly.GetName().Name} references {string.Join(", ", others)}");
    }

    [Fact]
    public void The_game_declares_nothing_of_the_network_library()
    {
        var strays = typeof(GameAssembly).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns == "Tavrin.Network" || ns.StartsWith("Tavrin.Network.", StringComparison.Ordinal)))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(strays);
    }

    [Fact]
    public void Every_type_of_the_game_is_found_in_a_folder()
    {
        var lost = typeof(GameAssembly).Assembly.GetTypes()
            .Select(Outermost)
            .Where(t => FolderOf(t) is null && !IsCompilerMade(t))
            .Select(t => t.FullName)
            .Distinct()
            .ToList();
        Assert.Empty(lost);
    }

    [Fact]
    public void The_allowed_uses_form_no_loop()
    {
        foreach (var start in MayUse.Keys)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var next = new Stack<string>(MayUse[start]);
            while (next.TryPop(out var folder))
            {
                Assert.True(folder != start, $"{start}/ reaches itself through the folders it may use");
                if (seen.Add(folder))
                    foreach (var further in MayUse.GetValueOrDefault(folder, []))
                        next.Push(further);
            }
        }
    }

    private static string? FolderOf(Type type) => Folders.GetValueOrDefault(Outermost(type).FullName!);

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type;
    }

    private static bool IsCompilerMade(Type type) =>
        type.Name.StartsWith('<') || type.Namespace is "Microsoft.CodeAnalysis" or "System.Runtime.CompilerServices";
}
