/*
 * Builds a Material from JSON bytes and stops at the first bad entry with a FormatException that
 * names the path. Parse resolves the shader before the other keys, because the Material is
 * constructed with it, then walks the keys in file order and lets each one overwrite a default.
 * Floats checks and reads the number arrays for it. Shaders and textures come from the given
 * store, so they must be loadable there when Parse runs.
 */
using System.Numerics;
using System.Text.Json;

namespace Quiver.Platform;

/// <summary>
/// A material stored as content (".mat" JSON): {"shader": "NAME", "color": [r, g, b, a], "texture": "content/path",
/// "offset": [x, y], "scale": [x, y], "unlit": false}; every key is optional. The shader is found by name
/// (<see cref="Shader.Find"/>, "shaders/" + NAME in the same store); without one the material draws with the
/// built-in lit shader. Renderers that take the loaded material as their shared material share it.
/// </summary>
public static class MaterialFile
{
    public static Material Parse(ContentStore store, string path, byte[] bytes)
    {
        // Bytes that are not valid JSON fail here with a JsonException, not a FormatException. The
        // document is disposed on return, so values are copied out as strings and floats and no
        // JsonElement may be kept.
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"material \"{path}\" must be a JSON object");
        Shader? shader = null;
        // An explicit null counts as a wrong type and is rejected; leave the key out to get the
        // built-in shader.
        if (root.TryGetProperty("shader", out var sh))
        {
            string name = sh.ValueKind == JsonValueKind.String ? sh.GetString()! : throw new FormatException($"material \"{path}\": \"shader\" must be a shader name");
            shader = store.Load<Shader>(Shader.Folder + name)
                     ?? throw new FormatException($"material \"{path}\" names the shader \"{name}\", which is not in the content");
        }
        var m = new Material(shader) { name = Path.GetFileName(path) };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Resolved above; without this case the key would reach the default and be
                // rejected.
                case "shader":
                    break;
                case "color":
                    var c = Floats(p.Value, path, p.Name, 3, 4);
                    // Three numbers mean opaque: [1, 0, 0] becomes (1, 0, 0, 1).
                    m.color = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
                    break;
                case "texture":
                    string tex = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"material \"{path}\": \"texture\" must be a content path");
                    m.mainTexture = store.Load<Texture>(tex) ?? throw new FormatException($"material \"{path}\": texture \"{tex}\" is missing");
                    break;
                case "offset":
                    var o = Floats(p.Value, path, p.Name, 2, 2);
                    m.mainTextureOffset = new Vector2(o[0], o[1]);
                    break;
                case "scale":
                    var s = Floats(p.Value, path, p.Name, 2, 2);
                    m.mainTextureScale = new Vector2(s[0], s[1]);
                    break;
                case "unlit":
                    m.unlit = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException($"material \"{path}\": \"unlit\" must be true or false"),
                    };
                    break;
                default:
                    // Names match case-sensitively, so "Color" or a misspelling fails here instead
                    // of being ignored.
                    throw new FormatException($"material \"{path}\": unknown key \"{p.Name}\" (shader, color, texture, offset, scale, unlit)");
            }
        }
        return m;
    }

    private static float[] Floats(JsonElement e, string path, string key, int min, int max)
    {
        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw new FormatException($"material \"{path}\": \"{key}\" must be an array of {min}{(max > min ? " to " + max : "")} numbers");
        var a = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray())
            a[i++] = v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"material \"{path}\": \"{key}\" must hold numbers");
        return a;
    }
}
