using System.Text.Json;

namespace Quiver.Platform;

/// <summary>
/// Reads ".controller" files (JSON); clips are content paths loaded through the same store:
/// <code>
/// {
///   "layers": [
///     { "name": "Base Layer", "defaultState": "walk",
///       "states": [ { "name": "walk", "clip": "anim/zombie_walk", "loop": true, "speed": 1 } ] },
///     { "name": "Body Layer", "weight": 1, "defaultState": "empty",
///       "states": [ { "name": "empty" },
///                   { "name": "damage", "clip": "anim/zombie_damage", "loop": false, "next": "empty", "fade": 0.1 } ] }
///   ]
/// }
/// </code>
/// A state without "clip" is empty (it animates nothing). "loop" defaults to true, "speed" to 1, a layer's
/// "weight" to 1. "next" (states that do not loop) is the state faded to at the end, over "fade" seconds.
/// </summary>
public static class AnimatorControllerJson
{
    public static AnimatorController Parse(byte[] bytes, Func<string, AnimationClip?> loadClip)
    {
        using var doc = Json.Parse(bytes);
        var root = doc.RootElement;
        Json.Object(root, "$", "layers");
        var controller = new AnimatorController();
        int li = 0;
        foreach (var l in Json.Array(root, "layers", "$").EnumerateArray())
        {
            string lp = $"$.layers[{li++}]";
            Json.Object(l, lp, "name", "weight", "defaultState", "states");
            string name = Json.String(l, "name", lp) ?? throw Json.Error(lp + ".name", "missing");
            if (controller.GetLayerIndex(name) >= 0) throw Json.Error(lp + ".name", $"a second layer \"{name}\"");
            var layer = controller.AddLayer(name, Json.Float(l, "weight", lp, 1f));
            int si = 0;
            foreach (var s in Json.Array(l, "states", lp).EnumerateArray()) ReadState(layer, s, $"{lp}.states[{si++}]", loadClip);
            layer.defaultState = Json.String(l, "defaultState", lp);
            if (layer.defaultState is { } d && layer.IndexOf(d) < 0) throw Json.Error(lp + ".defaultState", $"no state \"{d}\" in this layer");
            for (int i = 0; i < layer.states.Count; i++)
                if (layer.states[i].next is { } n && layer.IndexOf(n) < 0)
                    throw Json.Error($"{lp}.states[{i}].next", $"no state \"{n}\" in this layer");
        }
        return controller;
    }

    private static void ReadState(AnimatorControllerLayer layer, JsonElement s, string path, Func<string, AnimationClip?> loadClip)
    {
        Json.Object(s, path, "name", "clip", "loop", "speed", "next", "fade");
        string name = Json.String(s, "name", path) ?? throw Json.Error(path + ".name", "missing");
        if (layer.IndexOf(name) >= 0) throw Json.Error(path + ".name", $"a second state \"{name}\" in layer \"{layer.name}\"");
        AnimationClip? clip = null;
        if (Json.String(s, "clip", path) is { } clipPath)
            clip = loadClip(clipPath) ?? throw Json.Error(path + ".clip", $"no animation clip at \"{clipPath}\"");
        var state = layer.AddState(name, clip, Json.Bool(s, "loop", path, true), Json.Float(s, "speed", path, 1f));
        state.next = Json.String(s, "next", path);
        state.nextFade = MathF.Max(0f, Json.Float(s, "fade", path, 0f));
        if (state.next is not null && state.loop) throw Json.Error(path + ".next", "a looping state never ends; drop \"next\" or set \"loop\": false");
    }
}

/// <summary>The content kinds of the animation system.</summary>
public static class AnimationContent
{
    public const string ClipExtension = ".anim";
    public const string ControllerExtension = ".controller";

    /// <summary>Lets <paramref name="store"/> load clips ("anim/walk" from "anim/walk.anim") and controllers.</summary>
    public static void RegisterLoaders(ContentStore store)
    {
        store.RegisterLoader<AnimationClip>(ClipExtension, static (_, path, bytes) => AnimationClipJson.Parse(bytes, Path.GetFileName(path)));
        store.RegisterLoader<AnimatorController>(ControllerExtension,
            static (s, _, bytes) => AnimatorControllerJson.Parse(bytes, p => s.Load<AnimationClip>(p)));
    }
}
