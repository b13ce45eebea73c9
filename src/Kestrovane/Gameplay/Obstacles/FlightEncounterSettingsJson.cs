using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// The settings asset's JSON metadata, generated at build time: reading the asset this way skips the
/// serializer's reflection start-up, about a tenth of a second before the first frame. Same rules as the
/// content loader's reflection path.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(FlightEncounterSettings))]
internal sealed partial class FlightEncounterSettingsJson : JsonSerializerContext;
