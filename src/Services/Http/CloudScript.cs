using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The backend's server-side functions a player may run on its own account: its contact e-mail addresses,
/// turning its soldier tokens into soldiers, and the soldiers' starting Elo. A function that fails answers
/// with "Error" in the result, as the game reads it; the call itself succeeds.
/// </summary>
public static class CloudScript
{
    public const string SoldierTokenClass = "soldier_token";

    /// <summary>Most tokens one grant may turn into soldiers (the game sends twelve at a time).</summary>
    public const int MaxGrant = 12;

    /// <summary>The Elo a soldier starts with.</summary>
    public const int DefaultElo = 2500;

    /// <summary>Most soldiers one Elo call may name: one grant's worth, with room for a whole account's.</summary>
    public const int MaxEloIds = 100;

    public static JsonObject Execute(BackendCall call)
    {
        var name = call.Body.RequiredText("FunctionName");
        try
        {
            JsonNode? result = name switch
            {
                "getClientEmailAddresses" => EmailAddresses(call),
                "grantAllCharactersToPlayer" => Grant(call),
                "setCharactersELOfromClient" => SetElo(call),
                _ => throw new ScriptError("CloudScriptNotFound", $"No function \"{name}\"."),
            };
            return new JsonObject { ["FunctionName"] = name, ["FunctionResult"] = result };
        }
        catch (ScriptError e)
        {
            return new JsonObject
            {
                ["FunctionName"] = name,
                ["FunctionResult"] = null,
                ["Error"] = new JsonObject { ["Error"] = e.Kind, ["Message"] = e.Message, ["StackTrace"] = "" },
            };
        }
    }

    // The parameter is a text holding JSON {"characters": [{"itemCatalogId", "instanceId"}, …]}, or that object.
    private static JsonObject Grant(BackendCall call)
    {
        var parameter = Parameter(call.Body);
        if (parameter?["characters"] is not JsonArray entries || entries.Count > MaxGrant)
            throw new ScriptError("InvalidArguments", $"\"characters\" must list at most {MaxGrant} tokens.");
        var catalog = call.Services.GetRequiredService<GameDataStore>().Catalog().ToDictionary(item => item.ItemId, StringComparer.Ordinal);
        var tokens = new List<(string InstanceId, string ItemId, string Name)>();
        foreach (var entry in entries)
        {
            if (entry is not JsonObject token)
                throw new ScriptError("InvalidArguments", "Each token must be an object.");
            var itemId = Field(token, "itemCatalogId");
            var instanceId = Field(token, "instanceId");
            if (!catalog.TryGetValue(itemId, out var item) || item.ItemClass != SoldierTokenClass)
                throw new ScriptError("InvalidArguments", $"\"{itemId}\" is no soldier token.");
            tokens.Add((instanceId, itemId, item.DisplayName));
        }

        IReadOnlyList<string>? ids;
        try
        {
            ids = call.Services.GetRequiredService<PlayerDataStore>().RedeemTokens(call.Caller.AccountId!, tokens);
        }
        catch (TokenNotHeldException e)
        {
            throw new ScriptError("InvalidArguments", e.Message);
        }

        return new JsonObject
        {
            ["characters"] = new JsonArray([.. tokens.Select((t, i) => new JsonObject { ["id"] = ids![i], ["type"] = t.ItemId, ["itemInstanceId"] = t.InstanceId })]),
        };
    }

    // Every id must be one of the caller's soldiers; a soldier that already has an Elo keeps it.
    private static JsonNode? SetElo(BackendCall call)
    {
        if (Parameter(call.Body) is not JsonArray ids || ids.Count > MaxEloIds || ids.Any(id => id is not JsonValue v || v.GetValueKind() != JsonValueKind.String))
            throw new ScriptError("InvalidArguments", $"The parameter must be an array of at most {MaxEloIds} character ids.");
        var named = ids.Select(id => id!.GetValue<string>()).Distinct(StringComparer.Ordinal).ToList();
        if (!call.Services.GetRequiredService<PlayerDataStore>().SetDefaultElo(call.Caller.AccountId!, named, DefaultElo))
            throw new ScriptError("InvalidArguments", "A character is not the player's.");
        return null;
    }

    // The player's contact address, as the game reads it: none, or one record with its verification state.
    private static JsonArray EmailAddresses(BackendCall call)
    {
        if (call.Services.GetRequiredService<EmailAccountStore>().Find(call.Caller.AccountId!) is not { } email)
            return [];
        return [new JsonObject
        {
            ["EmailAddress"] = email.Email,
            ["Name"] = "email",
            ["VerificationStatus"] = email.Verified ? "Confirmed" : "Pending",
        }];
    }

    private static JsonNode? Parameter(JsonObject body)
    {
        var parameter = body["FunctionParameter"];
        if (parameter is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            try
            {
                return JsonNode.Parse(v.GetValue<string>());
            }
            catch (JsonException)
            {
                throw new ScriptError("InvalidArguments", "\"FunctionParameter\" is not JSON.");
            }
        }

        return parameter;
    }

    private static string Field(JsonObject token, string name) =>
        token[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 and <= JsonBody.MaxText } text
            ? text
            : throw new ScriptError("InvalidArguments", $"Each token needs \"{name}\".");

    private sealed class ScriptError(string kind, string message) : Exception(message)
    {
        public string Kind { get; } = kind;
    }
}
