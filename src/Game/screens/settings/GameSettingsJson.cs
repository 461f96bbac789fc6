using System.Text.Json.Serialization;

namespace SunsideDock.Game.Screens;

/// <summary>The settings file's JSON, generated at build time: no reflection, so trimmed and ready-to-run builds read it too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
