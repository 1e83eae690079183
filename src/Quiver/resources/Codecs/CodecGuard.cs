namespace Quiver;

/// <summary>
/// The codecs' one failure rule: an operation that throws answers null. A restore of bytes also logs why,
/// and a null input is refused the same way.
/// </summary>
internal static class CodecGuard
{
    public static T? OrNull<TState, T>(TState state, Func<TState, T?> operation) where T : class
    {
        try { return operation(state); }
        catch (Exception) { return null; }
    }

    // the input keeps the codecs' parameter name, which the logged refusal of a null one gives
    public static byte[]? Restore<TState>(TState state, byte[]? SourceByte, Func<TState, byte[], byte[]> restore)
    {
        try
        {
            if (SourceByte is null)
            {
                DebugUtils.LogError("DecompressBytes null!");
                throw new ArgumentNullException(nameof(SourceByte));
            }
            return restore(state, SourceByte);
        }
        catch (Exception e)
        {
            DebugUtils.LogError("Exception: " + e.Message);
            return null;
        }
    }
}
