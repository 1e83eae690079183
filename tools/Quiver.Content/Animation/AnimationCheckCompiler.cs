using Quiver.Platform;

namespace Quiver.Content;

/// <summary>
/// Reads every clip (".anim") and controller (".controller") with the runtime's own readers, so a broken
/// file or a controller naming a missing clip fails the build instead of loading as nothing in the game.
/// The copy compiler ships the files themselves.
/// </summary>
public sealed class AnimationCheckCompiler : IContentCompiler
{
    public string Name => "animation";

    public void Compile(ContentBuildContext ctx)
    {
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        var files = CopyCompiler.AuthoredFiles(ctx.SourceRoot);
        foreach (var rel in files)
        {
            if (!rel.EndsWith(AnimationContent.ClipExtension, StringComparison.Ordinal)) continue;
            var path = rel[..^AnimationContent.ClipExtension.Length];
            var full = Path.Combine(ctx.SourceRoot, rel);
            try { clips[path] = AnimationClipJson.Parse(File.ReadAllBytes(full), Path.GetFileName(path)); }
            catch (InvalidDataException e)
            {
                clips[path] = null;
                ctx.Error(full, e.Message);
            }
        }
        foreach (var rel in files)
        {
            if (!rel.EndsWith(AnimationContent.ControllerExtension, StringComparison.Ordinal)) continue;
            var full = Path.Combine(ctx.SourceRoot, rel);
            // a clip that exists but is broken was reported above; stand in an empty one so it is not reported twice
            try { AnimatorControllerJson.Parse(File.ReadAllBytes(full), p => clips.TryGetValue(p, out var c) ? c ?? new AnimationClip(p) : null); }
            catch (InvalidDataException e) { ctx.Error(full, e.Message); }
        }
    }
}
