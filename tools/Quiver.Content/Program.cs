namespace Quiver.Content;

/// <summary>Usage: Quiver.Content SOURCE_DIR OUTPUT_DIR. Exits 1 with file-and-line messages on broken content.</summary>
public static class Program
{
    /// <summary>Every compiler the build runs, in order.</summary>
    public static IReadOnlyList<IContentCompiler> Compilers() => new IContentCompiler[]
    {
        new Audio.SoundCompiler(),
        new Atlas.AtlasCompiler(),
        new CopyCompiler(),
        new TableCompiler(),
        new TextCompiler(),
        new AnimationCheckCompiler(),
        // the template check stays last: content references may name any compiler's output
        new TemplateCheckCompiler(),
    };

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Quiver.Content SOURCE_DIR OUTPUT_DIR");
            return 2;
        }
        var ctx = new ContentBuildContext(args[0], args[1]);
        foreach (var c in Compilers())
        {
            try { c.Compile(ctx); }
            catch (Exception e) { ctx.Error(args[0], $"{c.Name} failed: {e.Message}"); }
        }
        foreach (var e in ctx.Errors) Console.Error.WriteLine(e);
        if (ctx.Errors.Count > 0)
        {
            ctx.RecordPartialOutputs();
            return 1;
        }
        // every compiler writes through ctx.Write, so anything else in the output is left from older sources
        ctx.PruneStale();
        return 0;
    }
}
