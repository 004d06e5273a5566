using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.App;

namespace Tessaly.Services;

/// <summary>The serializer's metadata for the services' values, generated at build time with the options
/// <see cref="DesignerValues"/> requires (see <see cref="AppJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(NamedEnum<NotificationType>), typeof(NamedEnum<NotificationTimeType>), typeof(NamedEnum<DayOfWeek>)])]
[JsonSerializable(typeof(ServiceValues))]
internal sealed partial class ServicesJson : JsonSerializerContext;
