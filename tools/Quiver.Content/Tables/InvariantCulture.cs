using System.Globalization;

namespace Quiver.Content;

/// <summary>Runs a compiler under the invariant culture, so numbers in files and messages never depend on the machine.</summary>
public readonly struct InvariantCulture : IDisposable
{
    private readonly CultureInfo mOld;

    private InvariantCulture(CultureInfo old) => mOld = old;

    public static InvariantCulture Begin()
    {
        var scope = new InvariantCulture(CultureInfo.CurrentCulture);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return scope;
    }

    public void Dispose() => CultureInfo.CurrentCulture = mOld;
}
