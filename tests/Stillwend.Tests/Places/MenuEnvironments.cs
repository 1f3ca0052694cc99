using System.Text.Json;

namespace Stillwend.Tests.Places;

/// <summary>The places the front menu draws its backdrop from, as the shipped root record lists them.</summary>
internal static class MenuEnvironments
{
    /// <summary>The desktop build indices of the root record's menu environments.</summary>
    public static int[] SceneIndices { get; } = Read();

    private static int[] Read()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(PlaceBed.Assets, "config", "root.json")), options);
        using var places = JsonDocument.Parse(File.ReadAllText(Path.Combine(PlaceBed.Assets, "config", "places.json")), options);
        var record = root.RootElement.EnumerateObject().SelectMany(p => p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .First(r => r.TryGetProperty("mainMenuEnvironments", out _));
        var index = places.RootElement.GetProperty("Environment").EnumerateArray()
            .ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("sceneBuildIndexQuest2").GetInt32());
        return record.GetProperty("mainMenuEnvironments").EnumerateArray().Select(e => index[e.GetString()!]).ToArray();
    }
}
