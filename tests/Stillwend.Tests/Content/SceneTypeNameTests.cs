/*
 * Parses the JSON files under the scenes and templates folders and asks the type registry to
 * resolve each component type name found in them. An iterator walks each document recursively and
 * yields the names, while the test collects the failures and asserts at the end that there are
 * none.
 */
using System.Text.Json;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Content;

public sealed class SceneTypeNameTests
{
    // Every component a shipped scene or template names resolves to one type: a short name that two types share
    // (the movement-training module repeats some of the application's) must be written qualified.
    [Fact]
    public void EveryComponentTypeInTheShippedScenesAndTemplatesResolvesToOneType()
    {
        var registry = SceneTypeRegistry.WithEngine(typeof(AppContent).Assembly);
        // A null here must stop the test, as there would be no folders to scan.
        var assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The assets folder was not found.");
        // Failures are gathered instead of asserted one by one, so a single run reports the bad
        // names of all the files.
        var problems = new List<string>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, folder), "*.json", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(file) == "build.json") continue;
                // The document must stay open while the names are read, because the iterator runs
                // lazily over its elements.
                using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                foreach (var name in ComponentTypes(document.RootElement))
                    if (!registry.TryResolve(name, out _, out var error))
                        problems.Add($"{Path.GetRelativePath(assets, file)}: {error}");
            }
        }
        // One file may use the same bad name many times; equal messages are shown once.
        Assert.Empty(problems.Distinct());
    }

    // Components sit in "components" arrays of objects, each naming its "type".
    private static IEnumerable<string> ComponentTypes(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                // A component without a string "type" is passed over, not reported.
                if (property.NameEquals("components") && property.Value.ValueKind == JsonValueKind.Array)
                    foreach (var component in property.Value.EnumerateArray())
                        if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                            yield return type.GetString()!;
                // Also descends into the "components" array just read, so components nested inside
                // a component are found: a component "A" whose data holds another list with "B"
                // yields "A", then "B". Numbers, strings and other plain values end the recursion.
                foreach (var inner in ComponentTypes(property.Value)) yield return inner;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                foreach (var inner in ComponentTypes(item)) yield return inner;
        }
    }
}
