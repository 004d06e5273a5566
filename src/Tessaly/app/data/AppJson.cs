using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The serializer's metadata for the pictures', the looks' and the effects' values, generated at build time, so
/// that reading them needs no reflection or code made at run time. Its options are the ones every context read by
/// <see cref="DesignerValues"/> has (each folder has its own context for its own values): fields, comments and
/// trailing commas as the authored files write them, no key that names no field, and enums by their names only,
/// through a <see cref="NamedEnum{TEnum}"/> for each enum the values hold.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(NamedEnum<Ease>)])]
[JsonSerializable(typeof(ArtValues))]
[JsonSerializable(typeof(ShellValues))]
[JsonSerializable(typeof(ThemeValues))]
internal sealed partial class AppJson : JsonSerializerContext;

/// <summary>An enum read and written by its member names; a number in its place is refused.</summary>
public sealed class NamedEnum<TEnum>() : JsonStringEnumConverter<TEnum>(namingPolicy: null, allowIntegerValues: false)
    where TEnum : struct, Enum;
