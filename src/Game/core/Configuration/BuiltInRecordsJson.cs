using System.Text.Json;
using System.Text.Json.Serialization;

namespace VeskCo.Core;

/// <summary>
/// The built-in records' JSON metadata, built with the program: names in any case, fields too, comments and
/// trailing commas allowed.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameConfiguration.Record))]
[JsonSerializable(typeof(RuntimeConfiguration))]
internal sealed partial class BuiltInRecordsJson : JsonSerializerContext;
