namespace PlayFab.SharedModels;

/// <summary>What every request may carry besides its fields: nothing is sent of it.</summary>
public abstract class PlayFabRequestCommon
{
}

/// <summary>What every result carries back to its caller: the call's custom data and its request.</summary>
public abstract class PlayFabResultCommon
{
    [System.Text.Json.Serialization.JsonIgnore]
    public object? CustomData { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public PlayFabRequestCommon? Request { get; set; }
}
