/*
 * Checks that StrictJson.Parse rejects repeated keys and unreadable text with an error that names
 * the place, and still accepts equal keys in separate objects. Rows supply the JSON along with the
 * expected path, and for unreadable text the whole message, so changing the wording breaks these
 * tests.
 */
using System.Text.Json;

namespace Ragfall.Engine.Tests;

public sealed class StrictJsonTests
{
    /// <summary>
    /// Lets rows contain comments and trailing commas; a parse without these options refuses them.
    /// </summary>
    private static readonly JsonDocumentOptions HandEdited = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Theory]
    [InlineData("""{ "a": 1, "a": 1 }""", "$.a")]
    [InlineData("""{ "a": 1, "\u0061": 2 }""", "$.a")]
    [InlineData("""{ "x": { "y": [ 0, { "k": 1 }, { "k": 1, "k": 2 } ] } }""", "$.x.y[2].k")]
    [InlineData("""[ [], [ { "a": 1 }, { "b": 2, "b": 3 } ] ]""", "$[1][1].b")]
    [InlineData("""{ "a": 1, /* "a": 2 is a comment */ "b": { }, "b": 3, }""", "$.b")]
    public void A_key_repeated_in_one_object_is_an_error_naming_it(string json, string path)
    {
        var e = Assert.Throws<JsonException>(() => StrictJson.Parse(System.Text.Encoding.UTF8.GetBytes(json), HandEdited));
        Assert.Equal(path, e.Path);
        // Takes the key from the end of the path: "$.x.y[2].k" gives "k".
        Assert.Contains($"the key '{path[(path.LastIndexOf('.') + 1)..]}' appears twice", e.Message);
    }

    [Theory]
    [InlineData("""{ "a": { "k": 1 }, "b": { "k": 1 }, "c": [ { "k": 1 }, { "k": 2 } ] }""")]
    [InlineData("""{ "A": 1, "a": 2 }""")]
    [InlineData("""[ 1, 1, "a", "a" ]""")]
    public void The_same_key_in_different_objects_or_in_another_case_is_fine(string json)
    {
        using var document = StrictJson.Parse(System.Text.Encoding.UTF8.GetBytes(json), HandEdited);
        Assert.NotEqual(JsonValueKind.Undefined, document.RootElement.ValueKind);
    }

    [Fact]
    public void Syntax_errors_are_the_usual_json_errors()
    {
        Assert.ThrowsAny<JsonException>(() => StrictJson.Parse("""{ "a": 1, }"""u8.ToArray()));
        Assert.ThrowsAny<JsonException>(() => StrictJson.Parse("""{ "a": """u8.ToArray()));
    }

    public static TheoryData<byte[], string, string> UnreadableText => new()
    {
        // bytes that are not UTF-8 in a key, a nested value, a list item and a comment; lone surrogate escapes in a value and a key
        { [.. "{ \"a"u8, 0xFF, .. "\": 1 }"u8], "$", "a key at the top level is not UTF-8 text (line 1, byte 4)" },
        { [.. "{ \"s\": {\n \"n\": \"x"u8, 0xC3, .. "\" } }"u8], "$.s.n", "s.n holds text that is not UTF-8 (line 2, byte 17)" },
        { [.. "[ \"ok\", \"\\n"u8, 0xE2, 0x82, .. "\" ]"u8], "$[1]", "[1] holds text that is not UTF-8 (line 1, byte 11)" },
        { [.. "{ \"a\": 1 /* "u8, 0x80, .. " */ }"u8], "$", "there are bytes that are not UTF-8 text outside any key or value (line 1, byte 12)" },
        { "{ \"a\": [ \"x\\uD800y\" ] }"u8.ToArray(), "$.a[0]", "a[0] holds a \\u escape that is not a character (line 1)" },
        { "{ \"k\": { \"\\uDC00\": 1 } }"u8.ToArray(), "$.k", "a key in $.k holds a \\u escape that is not a character (line 1)" },
    };

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void Text_that_cannot_be_read_is_an_error_naming_where_it_is(byte[] json, string path, string message)
    {
        var e = Assert.Throws<JsonException>(() => StrictJson.Parse(json, HandEdited));
        Assert.Equal((path, message), (e.Path, e.Message));
    }
}
