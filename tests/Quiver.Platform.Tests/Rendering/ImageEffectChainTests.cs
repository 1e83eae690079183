/*
 * Checks how ImageEffectChain picks the image effects beside a camera and passes a picture through
 * them to a target. Collect fills a list that Run then walks; the nested Effect component draws
 * nothing and only records its arguments in a log shared by the instances, so the hand-over of
 * textures can be read afterwards.
 */
namespace Quiver.Platform.Tests.Rendering;

public sealed class ImageEffectChainTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    public void Dispose() => mHost.Dispose();

    private sealed class Effect : Component, IImageEffect
    {
        public List<(string name, RenderTexture src, RenderTexture? dst)>? Log;
        public bool Throws;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Logged before the throw, so a failing effect still leaves its source and destination
            // to check.
            Log!.Add((name, source, destination));
            if (Throws) throw new InvalidOperationException("broken effect");
        }
    }

    [Fact]
    public void EffectsRunInComponentOrderEachReadingThePreviousAndTheLastWritesTheTarget()
    {
        var log = new List<(string, RenderTexture, RenderTexture?)>();
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        var a = go.AddComponent<Effect>(); a.Log = log;
        var b = go.AddComponent<Effect>(); b.Log = log; b.Throws = true;
        // Disabled, so Collect must leave it out; otherwise the log would hold four entries.
        var off = go.AddComponent<Effect>(); off.Log = log; off.enabled = false;
        var c = go.AddComponent<Effect>(); c.Log = log;
        var effects = new List<IImageEffect>();
        ImageEffectChain.Collect(cam, effects);
        Assert.Equal(new IImageEffect[] { a, b, c }, effects);

        var target = new RenderTexture(64, 32);
        var picture = RenderTexture.GetTemporary(64, 32, 24);
        ImageEffectChain.Run(effects, picture, target);

        Assert.Equal(3, log.Count);
        Assert.Same(picture, log[0].Item2);
        Assert.Same(log[0].Item3, log[1].Item2);   // b reads what a wrote, although b then throws
        Assert.Same(log[1].Item3, log[2].Item2);
        Assert.Same(target, log[2].Item3);
        Assert.NotSame(picture, log[0].Item3);
        // every temporary went back to the pool: asking again hands out the same ones
        Assert.Same(picture, RenderTexture.GetTemporary(64, 32, 24));
        // The check above rented the picture once more, so it has to be handed back here.
        RenderTexture.ReleaseTemporary(picture);
    }
}
