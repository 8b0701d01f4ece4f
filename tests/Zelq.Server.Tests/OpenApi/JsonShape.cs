/*
 * Walks a JSON value and its schema side by side and gathers the differences as readable lines,
 * each led by a path such as $.events[0].id. Faults starts the walk with an empty list, and Check
 * calls itself for references, members and array items, adding to that list. An empty result means
 * the value fits.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelq.Server.Tests.OpenApi;

/// <summary>
/// Checks a JSON answer against a schema of the served OpenAPI document: types, required members, and no
/// member the schema does not describe, so that a new or renamed field fails until it is documented.
/// </summary>
public static class JsonShape
{
    public static IReadOnlyList<string> Faults(JsonNode? value, JsonNode schema, JsonObject schemas)
    {
        var faults = new List<string>();
        Check(value, schema, schemas, "$", faults);
        return faults;
    }

    private static void Check(JsonNode? value, JsonNode? schema, JsonObject schemas, string path, List<string> faults)
    {
        // A missing schema, or one that is not an object, puts no demand on the value. Arrays
        // without items rely on this.
        if (schema is not JsonObject s) return;
        if (s["$ref"]?.GetValue<string>() is { } reference)
        {
            // Only the last part of the reference is used: #/components/schemas/Draw looks up
            // Draw.
            Check(value, schemas[reference.Split('/')[^1]], schemas, path, faults);
            return;
        }
        foreach (var combinator in new[] { "oneOf", "anyOf" })
        {
            if (s[combinator] is not JsonArray variants) continue;
            // Each variant is tried with a list of its own, so the mismatches of variants that do
            // not fit stay out of the result.
            if (!variants.Any(v => Faults(value, v!, schemas).Count == 0)) faults.Add($"{path}: matches none of the {combinator} variants");
            return;
        }

        var types = s["type"] switch
        {
            JsonArray many => many.Select(t => t!.GetValue<string>()).ToHashSet(),
            JsonValue one => [one.GetValue<string>()],
            _ => null,
        };
        var kind = KindOf(value);
        // A whole number also satisfies number, but 1.5 does not satisfy integer. A null passes
        // only where the types list null.
        if (types is not null && !types.Contains(kind) && !(kind == "integer" && types.Contains("number")))
        {
            faults.Add($"{path}: is {kind}, the document says {string.Join("|", types)}");
            return;
        }
        switch (value)
        {
            case JsonObject obj:
                var properties = s["properties"] as JsonObject;
                // A required member that is present with the value null is not lacking; its own
                // schema decides whether null is allowed.
                foreach (var name in (s["required"] as JsonArray)?.Select(r => r!.GetValue<string>()) ?? [])
                    if (!obj.ContainsKey(name)) faults.Add($"{path}: lacks the required {name}");
                foreach (var (name, member) in obj)
                {
                    if (properties?[name] is { } described) Check(member, described, schemas, path + "." + name, faults);
                    else if (s["additionalProperties"] is JsonObject extra) Check(member, extra, schemas, path + "." + name, faults);
                    else if (properties is not null || s["additionalProperties"] is JsonValue) faults.Add($"{path}: has {name}, which the document does not describe");
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++) Check(array[i], s["items"], schemas, $"{path}[{i}]", faults);
                break;
        }
    }

    /// <summary>
    /// A JSON null is parsed to a null node, hence the first case. The number case needs nodes that
    /// come from parsed text, and 1.0 or a value beyond 64 bits counts as number.
    /// </summary>
    private static string KindOf(JsonNode? value) => value?.GetValueKind() switch
    {
        null or JsonValueKind.Null => "null",
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Number => value.GetValue<JsonElement>().TryGetInt64(out _) ? "integer" : "number",
        _ => "unknown",
    };
}
