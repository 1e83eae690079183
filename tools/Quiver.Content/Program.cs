using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Quiver.Content;

/// <summary>
/// Usage: Quiver.Content SOURCE_DIR OUTPUT_DIR. Exits 0 when the content built, 1 with file-and-line messages
/// on broken content, 2 on a bad command line; --help and --version exit 0.
/// </summary>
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
        new ReceiverCheckCompiler(),
        // the template check stays last: content references may name any compiler's output
        new TemplateCheckCompiler(),
    };

    public const string Name = "Quiver.Content";

    public static int Main(string[] args) => Invoke(args, Console.Out, Console.Error);

    /// <summary>Parses the command line and builds, or prints the help, the version or the fault.</summary>
    public static int Invoke(string[] args, TextWriter output, TextWriter error)
    {
        var source = new Argument<string>("SOURCE_DIR") { Description = "the authored content folder (content/ in the repository)" };
        var target = new Argument<string>("OUTPUT_DIR") { Description = "the runtime content folder to write (next to the executable)" };
        // a command of its own name rather than a RootCommand, which names itself after the hosting process
        var root = new Command(Name, "Builds Quiver's runtime content: checks the authored content and writes what the game loads. " +
                                     "Broken content is reported as \"file(line,col): error: message\" lines with exit code 1.")
        {
            new HelpOption(),
            new VersionOption { Action = new PrintVersion() },
        };
        foreach (var folder in new[] { source, target })
        {
            // a mistyped option is not taken for a folder
            folder.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith('-')) r.AddError($"Unrecognized option '{r.Tokens[0].Value}'.");
            });
            root.Arguments.Add(folder);
        }
        // "@file" stays an ordinary folder name: the tool reads no response files
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            // a folder's own fault (a mistyped option in its place) says more than the words left over after it
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is ArgumentResult) ?? result.Errors[0];
            error.WriteLine(first.Message);
            error.WriteLine($"Run '{Name} --help' for the usage.");
            return 2;
        }
        // --help or --version: the root itself has no action
        if (result.Action is not null) return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return Build(result.GetValue(source)!, result.GetValue(target)!, error);
    }

    private static int Build(string source, string output, TextWriter error)
    {
        var ctx = new ContentBuildContext(source, output);
        foreach (var c in Compilers())
        {
            try { c.Compile(ctx); }
            catch (Exception e) { ctx.Error(source, $"{c.Name} failed: {e.Message}"); }
        }
        foreach (var e in ctx.Errors) error.WriteLine(e);
        if (ctx.Errors.Count > 0)
        {
            ctx.RecordPartialOutputs();
            return 1;
        }
        // every compiler writes through ctx.Write, so anything else in the output is left from older sources
        ctx.PruneStale();
        return 0;
    }

    /// <summary>--version: the tool's own version (with the commit it was built from), whichever process hosts it.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var assembly = typeof(Program).Assembly;
            parseResult.InvocationConfiguration.Output.WriteLine(
                assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString());
            return 0;
        }
    }
}
