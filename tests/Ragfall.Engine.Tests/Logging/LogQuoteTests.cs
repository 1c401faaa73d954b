namespace Ragfall.Engine.Tests;

public sealed class LogQuoteTests
{
    public static TheoryData<string?, string> Values => new()
    {
        { "plain", "\"plain\"" },
        { "two\nlines", "\"two\\nlines\"" },
        { "cr\r\nlf\ttab", "\"cr\\r\\nlf\\ttab\"" },
        { "say \"hi\" \\o/", "\"say \\\"hi\\\" \\\\o/\"" },
        { "\u001b[31mred", "\"\\u001b[31mred\"" },
        { "abc\u202Edef", "\"abc\\u202edef\"" },
        { "line\u2028sep", "\"line\\u2028sep\"" },
        { "caf\u00e9 \U0001F600", "\"caf\u00e9 \U0001F600\"" },
        { "", "\"\"" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Outside_values_are_quoted_with_everything_that_could_break_a_line_escaped(string? value, string logged)
    {
        Assert.Equal(logged, Log.Quote(value));
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_escaped_not_passed_on()
    {
        // Built here: test data passed between the runner's processes would not keep a lone surrogate.
        Assert.Equal("\"lone \\ud800 half\"", Log.Quote("lone " + (char)0xD800 + " half"));
        Assert.Equal("\"\\udc00x\"", Log.Quote((char)0xDC00 + "x"));
    }

    [Fact]
    public void Names_use_single_quotes_and_escape_those()
    {
        Assert.Equal("'it\\'s'", Log.Name("it's"));
        Assert.Equal("'say \"x\"'", Log.Name("say \"x\""));
    }

    [Fact]
    public void A_long_value_is_cut_to_the_limit_with_its_length_noted_and_no_pair_split()
    {
        string huge = new string('a', 10_000_000);
        string logged = Log.Quote(huge);
        Assert.Equal("\"" + new string('a', Log.OutsideValueLimit) + "\"... (10000000 characters)", logged);

        // The cut falls between the two halves of an emoji: the whole emoji goes.
        string emoji = new string('b', 9) + "\U0001F600" + "tail";
        Assert.Equal("\"bbbbbbbbb\"... (15 characters)", Log.Quote(emoji, limit: 10));
    }

    [Theory]
    [InlineData("https://user:secret@store.example/app?id=1", "https://store.example/app?id=1")]
    [InlineData("https://user@store.example", "https://store.example")]
    [InlineData("https://a:b@c@store.example:8443/x", "https://store.example:8443/x")]
    [InlineData("ftp://u:p%40ss@host", "ftp://host")]
    [InlineData("ht tp://us er:se cret@host/x", "ht tp://host/x")]
    [InlineData("https://store.example/users/@name", "https://store.example/users/@name")]
    [InlineData("https://store.example?mail=a@b", "https://store.example?mail=a@b")]
    [InlineData("mailto:someone@example.org", "mailto:someone@example.org")]
    [InlineData("not an address", "not an address")]
    public void User_info_is_dropped_from_an_address_and_nothing_else(string address, string shown)
    {
        Assert.Equal(shown, Log.WithoutUserInfo(address));
        Assert.Equal("\"" + shown + "\"", Log.Address(address));
    }
}
