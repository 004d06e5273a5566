using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>The serializer's metadata for the play screen's values, generated at build time with the options
/// <see cref="DesignerValues"/> requires (see <see cref="AppJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(NamedEnum<Ease>)])]
[JsonSerializable(typeof(PlayValues))]
internal sealed partial class PlayJson : JsonSerializerContext;
