using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>The serializer's metadata for the board's values, generated at build time with the options
/// <see cref="DesignerValues"/> requires (see <see cref="AppJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(NamedEnum<Ease>)])]
[JsonSerializable(typeof(BoardValues))]
internal sealed partial class BoardJson : JsonSerializerContext;
