using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrovane.Engine.Tests.Content;

/// <summary>Build-time metadata for the sample asset, with the content loader's lenient rules.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ResourcesTests.SampleSettings))]
internal sealed partial class SampleSettingsJson : JsonSerializerContext;
