using Ostrelan.Platform.Scenes;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The object templates of the "assets" bundle, read from the repository's content.</summary>
internal static class TutorialTemplates
{
    public static ObjectTemplate Read(string name)
    {
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(RepositoryContent.Root, "bundles", "assets", name + ".scene.json");
        var description = SceneDescription.Parse(File.ReadAllText(file), file) ?? throw new InvalidDataException(file + " does not parse");
        return new ObjectTemplate(name, description, null);
    }
}
