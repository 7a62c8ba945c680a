using System.Text.Json.Serialization;

namespace NumberTrio.Game;

/// <summary>
/// Reading code for the shipped tables made at build time, so the start-up reads them without
/// building readers by reflection. Other record types still read through the reflection reader.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false)]
[JsonSerializable(typeof(Wrapper<TPlayer>))]
[JsonSerializable(typeof(Wrapper<TLife>))]
[JsonSerializable(typeof(Wrapper<TAchive>))]
[JsonSerializable(typeof(Wrapper<TTask>))]
[JsonSerializable(typeof(Wrapper<TActivity>))]
[JsonSerializable(typeof(Wrapper<TSound>))]
[JsonSerializable(typeof(Wrapper<TLanguage>))]
[JsonSerializable(typeof(Wrapper<TG003>))]
[JsonSerializable(typeof(Wrapper<TG00301>))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext;
