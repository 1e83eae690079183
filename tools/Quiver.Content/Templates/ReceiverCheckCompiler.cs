using System.Reflection;
using Quiver.Platform;

namespace Quiver.Content;

/// <summary>
/// Checks the methods templates name for the game to call by name: the events of the clips an object's
/// <see cref="Animation"/> or <see cref="Animator"/> plays (delivered to that object's components), and a
/// tween's finish message (<see cref="UITweener.callWhenFinished"/>, sent to the components of its
/// <see cref="UITweener.eventReceiver"/>). A name no component there answers fails the build with the template,
/// the object and the method. Component types are the engine layer's and the game's, by class name; an object
/// with a component of an unknown type is not judged (the game's tests check the types).
/// </summary>
public sealed class ReceiverCheckCompiler : IContentCompiler
{
    public string Name => "receivers";

    private readonly Dictionary<string, Type> mTypes = ComponentTypes(typeof(Component).Assembly, typeof(UITweener).Assembly);

    public void Compile(ContentBuildContext ctx)
    {
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        foreach (var rel in CopyCompiler.AuthoredFiles(ctx.SourceRoot))
        {
            if (!rel.EndsWith(".json", StringComparison.Ordinal)) continue;
            var full = Path.Combine(ctx.SourceRoot, rel);
            var doc = TemplateDocument.Parse(rel, File.ReadAllBytes(full));
            if (doc.Errors.Count > 0 || doc.Root is null) continue; // the template check reports these
            foreach (var node in doc.Nodes)
                foreach (var comp in node.Components)
                    CheckComponent(ctx, full, doc, node, comp, clips);
        }
    }

    private void CheckComponent(ContentBuildContext ctx, string file, TemplateDocument doc, TemplateNode node, TemplateComponent comp,
        Dictionary<string, AnimationClip?> clips)
    {
        if (!mTypes.TryGetValue(comp.Type, out var type)) return;
        if (typeof(UITweener).IsAssignableFrom(type))
        {
            var message = Field(comp, nameof(UITweener.callWhenFinished));
            var receiver = Field(comp, nameof(UITweener.eventReceiver));
            if (message is not { Value.Kind: JsonKind.String } || message.Value.String.Length == 0) return;
            if (receiver?.Value["ref"] is not { Kind: JsonKind.String } path) return; // no receiver: nothing is sent
            var target = doc.FindByPath(path.String);
            if (target is null) return; // the template check reports a reference to nothing
            var name = message.Value.String;
            if (Answered(target, t => TweenFinishMessage.Answers(t, name)) == false)
                Report(ctx, file, doc, message, $"no component of object \"{PathOf(target)}\" has the method \"{name}\" " +
                    $"(taking the tween or nothing) that the {comp.Type} on \"{PathOf(node)}\" calls when it finishes");
            return;
        }
        if (type == typeof(Animation) || type == typeof(Animator))
        {
            foreach (var (field, clipPath, clip) in PlayedClips(ctx, comp, clips))
            {
                foreach (var e in clip.events)
                {
                    var fn = e.functionName;
                    if (Answered(node, t => AnimationEventReceiver.Answers(t, fn)) == false)
                        Report(ctx, file, doc, field, $"no component of object \"{PathOf(node)}\" has the method \"{fn}\" " +
                            $"for the event at {e.time:0.###} s of clip \"{clipPath}\"");
                }
            }
        }
    }

    /// <summary>Whether a component of <paramref name="node"/> answers; null when one is of an unknown type.</summary>
    private bool? Answered(TemplateNode node, Func<Type, bool> answers)
    {
        bool unknown = false;
        foreach (var c in node.Components)
        {
            if (!mTypes.TryGetValue(c.Type, out var t)) { unknown = true; continue; }
            if (answers(t)) return true;
        }
        return unknown ? null : false;
    }

    /// <summary>The clips a player component names, with the field that names each, read once per build.</summary>
    private static IEnumerable<(TemplateField field, string path, AnimationClip clip)> PlayedClips(ContentBuildContext ctx,
        TemplateComponent comp, Dictionary<string, AnimationClip?> clips)
    {
        var seen = new HashSet<AnimationClip>();
        foreach (var f in comp.Fields)
        {
            if (f.Name == "controller")
            {
                if (AssetPath(f.Value) is not { } cp) continue;
                var controller = LoadController(ctx, cp, clips);
                if (controller is null) continue;
                foreach (var layer in controller.layers)
                    foreach (var state in layer.states)
                        if (state.clip is { } c && seen.Add(c)) yield return (f, c.name, c);
            }
            else if (f.Name is "clip" or "clips")
            {
                var values = f.Value.Kind == JsonKind.Array ? f.Value.Items : new[] { f.Value };
                foreach (var v in values)
                    if (AssetPath(v) is { } p && LoadClip(ctx, p, clips) is { } c && seen.Add(c)) yield return (f, p, c);
            }
        }
    }

    private static string? AssetPath(JsonValue v) => v["asset"] is { Kind: JsonKind.String } a ? a.String : null;

    /// <summary>The clip authored at the content path; null when missing or broken (the other checks report those).</summary>
    private static AnimationClip? LoadClip(ContentBuildContext ctx, string path, Dictionary<string, AnimationClip?> clips)
    {
        if (clips.TryGetValue(path, out var known)) return known;
        AnimationClip? clip = null;
        var file = Path.Combine(ctx.SourceRoot, path + AnimationContent.ClipExtension);
        if (File.Exists(file))
        {
            try { clip = AnimationClipJson.Parse(File.ReadAllBytes(file), Path.GetFileName(path)); }
            catch (InvalidDataException) { clip = null; }
            if (clip is not null) clip.name = path;
        }
        clips[path] = clip;
        return clip;
    }

    private static AnimatorController? LoadController(ContentBuildContext ctx, string path, Dictionary<string, AnimationClip?> clips)
    {
        var file = Path.Combine(ctx.SourceRoot, path + AnimationContent.ControllerExtension);
        if (!File.Exists(file)) return null;
        try { return AnimatorControllerJson.Parse(File.ReadAllBytes(file), p => LoadClip(ctx, p, clips)); }
        catch (InvalidDataException) { return null; }
    }

    private static TemplateField? Field(TemplateComponent comp, string name)
    {
        foreach (var f in comp.Fields)
            if (f.Name == name) return f;
        return null;
    }

    private static void Report(ContentBuildContext ctx, string file, TemplateDocument doc, TemplateField at, string message)
    {
        var (line, col) = JsonTree.LineAndColumn(doc.Source, at.Value.Offset);
        ctx.Error(file, line, col, $"{at.JsonPath}: {message}");
    }

    /// <summary>The object's path in its template: the root's name, then child names joined by '/'.</summary>
    private static string PathOf(TemplateNode node) => node.Parent is null ? node.Name : PathOf(node.Parent) + "/" + node.Name;

    /// <summary>Every concrete component class of the assemblies by its class name, as templates name them.</summary>
    private static Dictionary<string, Type> ComponentTypes(params Assembly[] assemblies)
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes())
                if (!t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t))
                    types.TryAdd(t.Name, t);
        return types;
    }
}
