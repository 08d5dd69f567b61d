namespace Ostrelan.Platform.Scenes;

/// <summary>A field value of a scene file that does not fit its field; caught per field and logged.</summary>
internal sealed class SceneValueException(string message) : Exception(message);
