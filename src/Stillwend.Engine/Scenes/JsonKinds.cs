using System.Text.Json;

namespace Stillwend.Engine.Scenes;

/// <summary>Words for JSON values in messages about authored files.</summary>
public static class JsonKinds
{
    /// <summary>"a text", "a number"... for messages about a value of the wrong kind.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
