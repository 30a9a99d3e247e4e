using System.Collections;
using System.Reflection;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The shipped scene read with its courses side by side is the scene read one file after another: every object,
/// every field of every component and template, and the same shared assets (materials, animator states) in the same
/// places, so a change made to one at run time reaches the same renderers.
/// </summary>
public class SceneReadingTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_scene_read_side_by_side_is_the_scene_read_file_after_file()
    {
        var inOrder = new SceneLoader(Content, typeof(GameController).Assembly) { ReadIncludesAtOnce = false }.LoadScene(GameContent.MainScene);
        var loader = new SceneLoader(Content, typeof(GameController).Assembly);
        var spread = loader.LoadScene(GameContent.MainScene);

        Assert.True(loader.LastLoadSpread);
        Same(TreeSnapshot.Of(inOrder.Roots), TreeSnapshot.Of(spread.Roots));
        Assert.Equal(inOrder.Templates.Keys.Order(StringComparer.Ordinal), spread.Templates.Keys.Order(StringComparer.Ordinal));
        var names = inOrder.Templates.Keys.Order(StringComparer.Ordinal).ToList();
        Same(TreeSnapshot.Of(names.Select(n => inOrder.Templates[n])), TreeSnapshot.Of(names.Select(n => spread.Templates[n])));
        Same(SharedAssets(inOrder, names), SharedAssets(spread, names));
    }

    private static void Same(List<string> expected, List<string> actual) =>
        Assert.True(expected.SequenceEqual(actual), TreeSnapshot.Differences(expected, actual));

    /// <summary>Every shared asset a component field holds, as its place and the order it was first met in: two readings agree only when they share assets alike.</summary>
    private static List<string> SharedAssets(SceneDefinition scene, List<string> templates)
    {
        var lines = new List<string>();
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) Walk(root, "/" + root.Name, lines, seen);
        foreach (var name in templates) Walk(scene.Templates[name], "#" + name, lines, seen);
        Assert.NotEmpty(seen);
        return lines;
    }

    private static void Walk(GameObject go, string path, List<string> lines, Dictionary<object, int> seen)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            for (var type = components[i].GetType(); type is not null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var value = f.GetValue(components[i]);
                    var assets = value is ISharedAsset one ? [one] : value is IEnumerable many and not string ? many.OfType<ISharedAsset>().ToList() : [];
                    foreach (var asset in assets)
                    {
                        if (!seen.TryGetValue(asset, out var n)) seen[asset] = n = seen.Count;
                        lines.Add($"{path}#{i}.{f.Name} -> {asset.GetType().Name} {n}");
                    }
                }
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!.GameObject;
            Walk(child, path + "/" + child.Name + "[" + i + "]", lines, seen);
        }
    }
}
