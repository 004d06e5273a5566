using System.Text.Json;

namespace Tessaly.Platform;

/// <summary>How an event's parameters are written as JSON, the same in the local record and in an upload.</summary>
internal static class AnalyticsParameterJson
{
    /// <summary>Writes <c>"params": {name: value, ...}</c> in the order given; a number that is not finite is
    /// written as null, since JSON has no NaN or infinity.</summary>
    public static void WriteParams(Utf8JsonWriter json, IReadOnlyList<AnalyticsParameter> parameters)
    {
        json.WriteStartObject("params");
        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            switch (parameter.Kind)
            {
                case AnalyticsParameterKind.Integer:
                    json.WriteNumber(parameter.Name, parameter.Integer);
                    break;
                case AnalyticsParameterKind.Number when double.IsFinite(parameter.Number):
                    json.WriteNumber(parameter.Name, parameter.Number);
                    break;
                case AnalyticsParameterKind.Number:
                    json.WriteNull(parameter.Name);
                    break;
                default:
                    json.WriteString(parameter.Name, parameter.Text);
                    break;
            }
        }
        json.WriteEndObject();
    }
}
