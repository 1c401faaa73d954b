using System.Text.Json;

namespace Ragfall.Engine.Tests;

public sealed class StrictJsonTests
{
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
}
