namespace Quiver.Platform;

/// <summary>A problem in a template file: the file, the JSON path inside it ("$.children[0].name") and where it starts.</summary>
public sealed record TemplateError(string File, string JsonPath, string Message, int Line = 0, int Column = 0)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";

    /// <summary>The form compilers and MSBuild understand: "file(line,col): error: $.path: message".</summary>
    public string ToBuildMessage() =>
        Line > 0 ? $"{File}({Line},{Column}): error: {JsonPath}: {Message}" : $"{File}: error: {JsonPath}: {Message}";
}
