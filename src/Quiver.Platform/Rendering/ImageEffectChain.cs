namespace Quiver.Platform;

/// <summary>
/// Runs a camera's image effects in order: the first reads the camera's picture, each later one the
/// previous one's output (a pooled temporary), and the last writes the camera's target (null: the
/// window). Every temporary is handed back; an effect that throws is logged and the chain goes on.
/// </summary>
public static class ImageEffectChain
{
    /// <param name="picture">The temporary the camera drew into; handed back here.</param>
    public static void Run(IReadOnlyList<IImageEffect> effects, RenderTexture picture, RenderTexture? final)
    {
        var src = picture;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var dst = last ? final : RenderTexture.GetTemporary(picture.width, picture.height, 0);
            try { effects[i].OnRenderImage(src, dst); }
            catch (Exception e) { EngineLog.Exception(e, effects[i]); }
            RenderTexture.ReleaseTemporary(src);
            if (!last) src = dst!;
        }
        if (effects.Count == 0) RenderTexture.ReleaseTemporary(picture);
    }

    /// <summary>Whether every effect can multiply the camera's target in place (<see cref="IMultiplyImageEffect"/>).</summary>
    public static bool DrawsOver(IReadOnlyList<IImageEffect> effects)
    {
        if (effects.Count == 0) return false;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i] is not IMultiplyImageEffect { CanDrawOver: true }) return false;
        return true;
    }

    /// <summary>Runs effects that all draw over (<see cref="DrawsOver"/>) on the target the camera drew into.</summary>
    public static void RunOver(IReadOnlyList<IImageEffect> effects, RenderTexture? final)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            try { ((IMultiplyImageEffect)effects[i]).OnRenderOver(final); }
            catch (Exception e) { EngineLog.Exception(e, effects[i]); }
        }
    }

    /// <summary>The enabled image effects on a camera's object, in component order.</summary>
    public static void Collect(Camera camera, List<IImageEffect> into)
    {
        into.Clear();
        var comps = camera.gameObject.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IImageEffect fx && comps[i].isActiveAndEnabled) into.Add(fx);
    }
}
