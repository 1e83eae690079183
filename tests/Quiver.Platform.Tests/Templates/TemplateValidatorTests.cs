/*
 * Pins what a template author is told about a faulty file: the file, the JSON path, the line and
 * column, and the message. Most tests pass JSON text to TemplateValidator.Validate, with a store
 * when content references should be resolved and without one when only their shape matters. The
 * cycle test writes real files and checks the whole store with ValidateAll. The limit tests at the
 * end call TemplateDocument.Parse directly, one step earlier, to find the exact edge at which a
 * large or deep template is refused.
 */
using System.Text;

namespace Quiver.Platform.Tests.Templates;

public sealed class TemplateValidatorTests : IDisposable
{
    /// <summary>
    /// Each theory case gets a new instance and so an empty content folder of its own.
    /// </summary>
    private readonly ContentRoot mContent = new();

    public void Dispose() => mContent.Dispose();

    /// <summary>
    /// Wraps the given fields in a template that also has the objects Body and Body/Head, so
    /// references to them resolve. The text uses single quotes, which the caller must turn into
    /// double quotes.
    /// </summary>
    private static string Probe(string fields) => "{ 'components': [ { 'type': 'Probe', 'fields': { " + fields + " } } ], 'children': [ { 'name': 'Body', 'children': [ { 'name': 'Head' } ] } ] }";

    /// <summary>
    /// Each case holds a single mistake, the path expected for it and a part of the message. Paths
    /// count from 0 and point as deep as the mistake can be placed: a coordinate too large for a
    /// float is named itself (v3[1]), while a vector holding a string is reported as a whole
    /// (points[1]). 1e309 is refused while the JSON is being read, before any path is known, so it
    /// is reported at "$".
    /// </summary>
    [Theory]
    // structure
    [InlineData("[1]", "$", "a template is an object")]
    [InlineData("{ 'nmae': 'x' }", "$.nmae", "unknown key \"nmae\"")]
    [InlineData("{ 'name': 3 }", "$.name", "expected a string, got a number")]
    [InlineData("{ 'name': 'A/B' }", "$.name", "cannot hold '/'")]
    [InlineData("{ 'active': 'yes' }", "$.active", "expected a boolean")]
    [InlineData("{ 'layer': 'Unit7' }", "$.layer", "no layer is named \"Unit7\"")]
    [InlineData("{ 'layer': 32 }", "$.layer", "a layer is a name or a number from 0 to 31")]
    [InlineData("{ 'transform': { 'position': [1, 2] } }", "$.transform.position", "expected [x, y, z], got an array of 2")]
    [InlineData("{ 'transform': { 'rotation': [0, 0, 0] } }", "$.transform.rotation", "unknown key \"rotation\"")]
    [InlineData("{ 'children': [ {}, 5 ] }", "$.children[1]", "expected an object, got a number")]
    [InlineData("{ 'components': [ { 'fields': {} } ] }", "$.components[0]", "a component needs a \"type\"")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'field': {} } ] }", "$.components[0].field", "unknown key \"field\"")]
    // types and fields
    [InlineData("{ 'children': [ { 'components': [ { 'type': 'Marker' }, { 'type': 'Zombie' } ] } ] }", "$.children[0].components[1].type", "unknown component type \"Zombie\"")]
    [InlineData("{ 'components': [ { 'type': 'Transform' } ] }", "$.components[0].type", "every object has a Transform")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'spede': 1 } } ] }", "$.components[0].fields.spede", "unknown field \"spede\" on Probe")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'mPrivateNotSerialized': 1 } } ] }", "$.components[0].fields.mPrivateNotSerialized", "unknown field")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'enabled': false } } ] }", "$.components[0].fields.enabled", "unknown field")]
    // numbers no float holds (1e39 is a float infinity; 1e309 no double at all)
    [InlineData("{ 'transform': { 'position': [0, 1e39, 0] } }", "$.transform.position[1]", "out of range for a float")]
    [InlineData("{ 'transform': { 'scale': [1, 1, -1e39] } }", "$.transform.scale[2]", "out of range for a float")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'speed': 1e39 } } ] }", "$.components[0].fields.speed", "out of range for a float")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'v3': [0, 1.5e308, 0] } } ] }", "$.components[0].fields.v3[1]", "out of range for a float")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'stats': { 'armour': -1e39 } } } ] }", "$.components[0].fields.stats.armour", "out of range for a float")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'speed': 1e309 } } ] }", "$", "number out of range")]
    // value kinds
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'speed': 'fast' } } ] }", "$.components[0].fields.speed", "expected a number, got the string \"fast\"")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'count': 1.5 } } ] }", "$.components[0].fields.count", "expected a whole number")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'count': 3000000000 } } ] }", "$.components[0].fields.count", "does not fit a Int32")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'flag': 1 } } ] }", "$.components[0].fields.flag", "expected a boolean")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'gait': 'eFlyer' } } ] }", "$.components[0].fields.gait", "\"eFlyer\" is not a Gait")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'gait': '1' } } ] }", "$.components[0].fields.gait", "\"1\" is not a Gait")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'gait': 'eWalker, eRunner' } } ] }", "$.components[0].fields.gait", "takes one name")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'tint': '#12345' } } ] }", "$.components[0].fields.tint", "is not a colour")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'tint': [1, 1] } } ] }", "$.components[0].fields.tint", "expected a colour")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'turn': [0, 0, 0, 1] } } ] }", "$.components[0].fields.turn", "Euler angles")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'v3': null } } ] }", "$.components[0].fields.v3", "Vector3 cannot be null")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'points': [[0, 0, 0], [1, 'x', 0]] } } ] }", "$.components[0].fields.points[1]", "expected [x, y, z]")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'stats': { 'hp': 1, 'mana': 2 } } } ] }", "$.components[0].fields.stats.mana", "unknown field \"mana\" on Stats")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'stats': [1] } } ] }", "$.components[0].fields.stats", "an object with the fields of Stats")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'head': 'Body/Head' } } ] }", "$.components[0].fields.head", "a reference {\"ref\": \"path\"}")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'data': 'dat/x' } } ] }", "$.components[0].fields.data", "a content reference")]
    // references
    [InlineData("{ 'children': [ { 'name': 'Body', 'children': [ { 'name': 'Head' } ] }, { 'components': [ { 'type': 'Marker' }, { 'type': 'Probe', 'fields': { 'head': { 'ref': 'Body/Hed' } } } ] } ] }", "$.children[1].components[1].fields.head", "no object \"Body/Hed\" in this template")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'head': { 'ref': '', 'kind': 'x' } } } ] }", "$.components[0].fields.head.kind", "unknown key \"kind\" in a reference")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'speed': { 'ref': '' } } } ] }", "$.components[0].fields.speed", "Single fields cannot hold object references")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'partner': { 'ref': 'Body' } } } ], 'children': [ { 'name': 'Body' } ] }", "$.components[0].fields.partner", "object \"Body\" has no Probe")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'partner': { 'ref': '', 'component': 'Marker' } } } ] }", "$.components[0].fields.partner.component", "a Marker does not fit a Probe field")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'body': { 'ref': '', 'component': 'Probe' } } } ] }", "$.components[0].fields.body", "drop \"component\"")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'data': { 'asset': '../secret' } } } ] }", "$.components[0].fields.data", "is not a content path")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'data': { 'asset': 'dat/missing' } } } ] }", "$.components[0].fields.data", "no content at \"dat/missing\"")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'spawn': { 'asset': 'dat/tTable' } } } ] }", "$.components[0].fields.spawn", "\"dat/tTable\" did not load as a Template")]
    [InlineData("{ 'components': [ { 'type': 'Probe', 'fields': { 'speed': { 'asset': 'dat/tTable' } } } ] }", "$.components[0].fields.speed", "Single fields cannot hold content references")]
    public void BrokenTemplatesNameTheFileAndThePath(string json, string path, string message)
    {
        // Gives the 'spawn' case something that exists but is not a template, which must read
        // differently from content that is missing, as at dat/missing.
        mContent.Write("dat/tTable.bytes", new byte[] { 1 });
        var errors = TemplateValidator.Validate("prefabs/Zombie.json", Encoding.UTF8.GetBytes(json.Replace('\'', '"')), mContent.Registry, mContent.Store);
        // Exactly one error per mistake: a follow-up error caused by the first would fail the
        // case.
        var e = Assert.Single(errors);
        Assert.Equal("prefabs/Zombie.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(message, e.Message);
        // The printed form puts file and path before the message, so a log line is enough to find
        // the place.
        Assert.StartsWith($"prefabs/Zombie.json: {path}: ", e.ToString());
    }

    [Fact]
    public void EveryErrorIsReportedWithItsLine()
    {
        var json = "{\n  'components': [\n    { 'type': 'Nope' },\n    { 'type': 'Probe', 'fields': { 'speed': true,\n      'head': { 'ref': 'X' } } }\n  ]\n}";
        var errors = TemplateValidator.Validate("a.json", Encoding.UTF8.GetBytes(json.Replace('\'', '"')), mContent.Registry);
        // Sorted by line first, so the test does not depend on the order in which errors are
        // found.
        Assert.Equal(new[] { (3, "$.components[0].type"), (4, "$.components[1].fields.speed"), (5, "$.components[1].fields.head") },
            errors.Select(e => (e.Line, e.JsonPath)).OrderBy(x => x.Line));
        // Column 15 is where the value 'Nope' begins, counted from 1: four spaces, then the brace
        // at 5, the key at 7 to 12, the colon at 13 and a space.
        Assert.Equal("a.json(3,15): error: $.components[0].type: unknown component type \"Nope\" (not in the component registry)",
            errors.Single(e => e.Line == 3).ToBuildMessage());
    }

    [Theory]
    [InlineData("{ 'name': 'a', }", 1, 16)]
    [InlineData("{\n  'name': 'a'\n  'tag': 'b'\n}", 3, 3)]
    [InlineData("{ 'name': 'a', 'name': 'b' }", 1, 16)]
    [InlineData("{ 'name': 'a' } x", 1, 17)]
    [InlineData("", 1, 1)]
    [InlineData("{ 'children': [ {", 1, 18)]
    public void SyntaxErrorsCarryLineAndColumn(string json, int line, int column)
    {
        // Swapping one quote character for another keeps the length, so columns in the
        // single-quoted text hold for the parsed text too.
        var e = Assert.Single(TemplateValidator.Validate("a.json", Encoding.UTF8.GetBytes(json.Replace('\'', '"')), mContent.Registry));
        Assert.Equal((line, column, "$"), (e.Line, e.Column, e.JsonPath));
    }

    [Fact]
    public void WithoutAStoreContentReferencesAreCheckedForShapeOnly()
    {
        // Nothing exists at dat/anything; without a store that cannot be known, so a well-formed
        // path passes.
        var ok = TemplateValidator.Validate("a.json", Encoding.UTF8.GetBytes(Probe("'data': { 'asset': 'dat/anything' }").Replace('\'', '"')), mContent.Registry);
        Assert.Empty(ok);
    }

    [Fact]
    public void ATemplateNestingItselfIsAnErrorNotALoop()
    {
        mContent.Write("prefabs/Self.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"spawn\": { \"asset\": \"prefabs/Self\" } } } ] }");
        // Loading Self needs Self again through 'spawn', so the check has to notice the path it is
        // already working on. The error lands on the field that closes the circle.
        var self = Assert.Single(TemplateValidator.ValidateAll(mContent.Store));
        Assert.Equal(("prefabs/Self.json", "$.components[0].fields.spawn"), (self.File, self.JsonPath));
        Assert.Contains("cannot contain itself", self.Message);
        // Loading the same file outside the validator ends too, and yields null.
        Assert.Null(mContent.Store.Load<Template>("prefabs/Self"));

        // A longer circle, A to B and back to A. Self.json is still in the folder and keeps its
        // own error, so the asserts look for the two new ones and do not count the list.
        mContent.Write("prefabs/A.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"spawn\": { \"asset\": \"prefabs/B\" } } } ] }");
        mContent.Write("prefabs/B.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"spawn\": { \"asset\": \"prefabs/A\" } } } ] }");
        var errors = TemplateValidator.ValidateAll(mContent.Store);
        Assert.Contains(errors, e => e.File == "prefabs/A.json" && e.JsonPath == "$.components[0].fields.spawn");
        // Both files are to blame, whichever of them is checked first.
        Assert.Contains(errors, e => e.File == "prefabs/B.json" && e.JsonPath == "$.components[0].fields.spawn");
    }
}

/// <summary>
/// Tests the two size limits from both sides: the largest template allowed parses without errors,
/// and going beyond it gives one error, not one for each surplus object or level.
/// </summary>
public sealed class TemplateLimitTests
{
    private static TemplateDocument Parse(string json) => TemplateDocument.Parse("big.json", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void ATemplateBeyondTheObjectLimitIsOneClearError()
    {
        // Makes n empty children under a root, so the document holds n + 1 objects.
        string Children(int n) => "{ \"children\": [" + string.Join(",", Enumerable.Repeat("{}", n)) + "] }";
        // The root counts as an object, so MAX_OBJECTS - 1 children fill the limit exactly.
        Assert.Empty(Parse(Children(TemplateDocument.MAX_OBJECTS - 1)).Errors);
        var doc = Parse(Children(TemplateDocument.MAX_OBJECTS + 5));
        var e = Assert.Single(doc.Errors);
        // The root and children 0 to MAX_OBJECTS - 2 use up the limit, which makes index
        // MAX_OBJECTS - 1 the first one refused. With a limit of 10, children 0 to 8 fit and
        // children[9] is reported.
        Assert.Equal($"$.children[{TemplateDocument.MAX_OBJECTS - 1}]", e.JsonPath);
        Assert.Contains($"more than {TemplateDocument.MAX_OBJECTS} objects", e.Message);
        // Reading stops adding nodes at the limit, so the six surplus children leave no trace in
        // the list.
        Assert.Equal(TemplateDocument.MAX_OBJECTS, doc.Nodes.Count);
        // Compiling the same bytes must also refuse them: no template comes back, and the errors
        // say why.
        Assert.Null(Template.Compile("big.json", doc.Source, new ComponentRegistry(), null, out var errors));
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void ATemplateNestedBeyondTheDepthLimitIsOneClearError()
    {
        // Depth counts the root as 1: Nested(1) is a lone object and Nested(3) an object in an
        // object in an object.
        string Nested(int depth) => depth == 1 ? "{}" : "{ \"children\": [" + Nested(depth - 1) + "] }";
        Assert.Empty(Parse(Nested(TemplateDocument.MAX_DEPTH)).Errors);
        // One level more than the line above, so the two together fix the limit exactly.
        var e = Assert.Single(Parse(Nested(TemplateDocument.MAX_DEPTH + 1)).Errors);
        Assert.Contains($"nested deeper than {TemplateDocument.MAX_DEPTH} levels", e.Message);
    }
}
