using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Klondike.Platform.Storage;

/// <summary>
/// The preferences file's JSON as it is written, generated at build time so a save pays for no
/// reflection. Reading goes through <see cref="JsonText"/>.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
internal sealed partial class PreferencesJson : JsonSerializerContext
{
}
