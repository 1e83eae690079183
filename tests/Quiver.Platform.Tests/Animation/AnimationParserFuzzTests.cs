/*
 * Feeds damaged JSON to the clip and controller readers and checks that they either return a
 * result or throw InvalidDataException with a message. Mutate does the work for both: it parses
 * the good sample, then each mutation of it, and returns how many were refused. Clips that still
 * parse are also sampled, because a file can be valid and yet hold numbers that overflow during
 * interpolation.
 */
using System.Numerics;
using System.Text;
using Quiver.Platform.Tests.Support;

namespace Quiver.Platform.Tests.Animation;

public sealed class AnimationParserFuzzTests
{
    /// <summary>
    /// Mixes the forms a clip can take, with vector and single values, keys with and without
    /// tangents, a component type and an event with parameters, so that mutations reach each of
    /// them.
    /// </summary>
    private const string Clip = """
    {
      "name": "walk", "wrapMode": "Loop", "length": 1, "frameRate": 30,
      "curves": [
        { "path": "Body", "property": "localPosition", "interp": "smooth", "keys": [[0, [0, 1, 0]], [0.5, [0, 1.05, 0], [0, 0, 0], [0, 0, 0]], [1, [0, 1, 0]]] },
        { "path": "Body/ArmL", "property": "localEulerAngles.x", "keys": [[0, 30], [1, -30]] },
        { "path": "Body", "type": "MeshRenderer", "property": "material.color", "keys": [[0, [1, 1, 1, 1]]] }
      ],
      "events": [ { "time": 0.5, "function": "OnShake", "float": 0.2, "int": 1, "string": "s" } ]
    }
    """;

    private const string Controller = """
    { "layers": [
        { "name": "Base Layer", "defaultState": "walk", "states": [ { "name": "walk", "clip": "anim/walk", "loop": true, "speed": 1 } ] },
        { "name": "Body Layer", "weight": 0.5, "states": [ { "name": "empty" }, { "name": "hit", "clip": "anim/walk", "loop": false, "next": "empty", "fade": 0.1 } ] } ] }
    """;

    /// <summary>Truncations, token swaps, random bytes and splices: each parse gives a clip or a clear error, nothing else.</summary>
    private static int Mutate(string sample, Func<byte[], object> parse)
    {
        int surrogates = 0;
        var good = Encoding.UTF8.GetBytes(sample);
        // The untouched sample must parse; otherwise refusals below would prove nothing about the
        // mutations.
        parse(good);
        const string Tokens = "{}[]\",:0-.e9\\ nulltruefalse";
        int broken = 0;
        foreach (var b in ByteMutations.Of(good, 7, 3000, Tokens))
        {
            try
            {
                if (parse(b) is AnimationClip clip) SampleIsFinite(clip);
            }
            catch (InvalidDataException e)
            {
                // Only InvalidDataException is caught, so any other exception from a reader
                // escapes and fails the test.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                if (e.Message.Contains("lone surrogate", StringComparison.Ordinal)) surrogates++;
                broken++;
            }
        }
        // Guards the test data itself: the lone surrogate case has to come up often enough to
        // count as tested.
        Assert.True(surrogates > 20, $"only {surrogates} mutations put an escaped lone surrogate into a text");
        return broken;
    }

    /// <summary>Whatever a file that parses holds, sampling it writes finite numbers.</summary>
    private static void SampleIsFinite(AnimationClip clip)
    {
        clip.ForEachCurve((_, _, _, curve) =>
        {
            // a mutated length may be huge: sample a fixed number of times across it
            for (int i = 0; i <= 100; i++)
            {
                // Covers half a second before the clip to half a second after it: for a length of
                // 1, t runs from -0.5 to 1.5 in steps of 0.02.
                float t = -0.5f + i / 100f * (MathF.Min(clip.length, 1e6f) + 1f);
                Assert.True(float.IsFinite(curve.Evaluate(t)), $"a curve of the mutated clip gives {curve.Evaluate(t)} at {t}");
            }
        });
    }

    [Fact]
    public void ClipReaderTakesAnyBytes()
    {
        int broken = Mutate(Clip, b => AnimationClipJson.Parse(b, "walk"));
        // A reader that quietly accepted damaged files would stay below this count.
        Assert.True(broken > 2000, $"only {broken} of 3000 mutations were reported broken");
    }

    [Fact]
    public void ControllerReaderTakesAnyBytes()
    {
        var walk = new AnimationClip("walk");
        // A mutated clip path resolves to null, just as a missing clip would.
        int broken = Mutate(Controller, b => AnimatorControllerJson.Parse(b, p => p == "anim/walk" ? walk : null));
        Assert.True(broken > 2000, $"only {broken} of 3000 mutations were reported broken");
    }

    [Fact]
    public void HugeValuesAndCloseKeysStayFinite()
    {
        // Going from -3e38 to 3e38 is a difference of 6e38, more than a float can hold, and the
        // 1e-10 gaps make the slopes steeper still.
        var clip = AnimationClipJson.Parse(Encoding.UTF8.GetBytes("""
            { "curves": [ { "type": "Light", "property": "x", "interp": "smooth",
                            "keys": [[0, -3e38], [1e-10, 3e38], [2e-10, -3e38], [1, 3e38, 3e38, -3e38], [2, 0]] } ] }
            """), "huge");
        SampleIsFinite(clip);
    }
}
