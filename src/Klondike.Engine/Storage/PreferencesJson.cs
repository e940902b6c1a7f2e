using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Klondike.Platform.Storage;

/// <summary>
/// The preferences file's JSON, generated at build time so the start pays for no reflection. A
/// trailing comma or a comment, as a hand edit leaves them, does not make the file unreadable.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
internal sealed partial class PreferencesJson : JsonSerializerContext
{
}
