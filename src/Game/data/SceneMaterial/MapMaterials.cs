using Ostrelan.Platform;
using Tavrin.Log;
using Tavrin.SceneMaterial;

/// <summary>
/// Reads the map's material grid when a match loads the map. Soldier code asks <see cref="IsReady"/>
/// before looking up materials.
/// </summary>
public sealed class MapMaterials : Behaviour
{
    public SceneMaterialData SceneMaterialData { get; } = new();

    public bool IsReady { get; private set; }

    // A map scene's grid is there as soon as the map is: read it when the scene starts, before any soldier walks.
    protected override void Start()
    {
        if (!IsReady)
            OnLoadGame();
    }

    /// <summary>
    /// Reads the grid of the scene's "Map Parameters". A damaged grid is logged and leaves the component
    /// not ready: the match goes on with default materials rather than failing its load.
    /// </summary>
    public void OnLoadGame()
    {
        var parameters = SceneObject.Find(MapParameters.ObjectName)?.GetComponent<MapParameters>();
        if (parameters is null)
        {
            Log.Error("Materials text asset not found");
            return;
        }

        if (parameters.Materials is null)
        {
            Log.Warning("MapParameters does not have a valid reference to the scene materials");
            return;
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(parameters.Materials, writable: false));
            int count = SceneMaterialData.Read(reader);
            IsReady = true;
            Log.Info("Loaded " + count + " material areas from AssetBundle");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            IsReady = false;
            Log.Error("Could not read the map's material grid: " + e.Message);
        }
    }
}
