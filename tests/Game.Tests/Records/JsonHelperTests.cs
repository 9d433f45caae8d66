/*
 * Checks how JsonHelper.FromJson reads rows, either from a bare array that it wraps itself or from
 * an object that already has Items.
 */
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

public class JsonHelperTests
{
    public sealed class Line
    {
        public string uid = "";
        public string kor = "";
        public int n;
    }

    [Fact]
    public void A_bare_array_is_wrapped_as_Items()
    {
        // The second row leaves out kor and n, which keep their defaults, and its unknown field
        // extra is ignored.
        var rows = JsonHelper.FromJson<Line>("[{\"uid\":\"a\",\"kor\":\"가\",\"n\":2},{\"uid\":\"b\",\"extra\":1}]", true);
        Assert.Equal(new[] { ("a", "가", 2), ("b", "", 0) }, rows.Select(r => (r.uid, r.kor, r.n)));
        Assert.Empty(JsonHelper.FromJson<Line>("[]", true));
    }

    [Fact]
    public void Without_wrapping_the_text_is_the_object_with_Items()
    {
        Assert.Single(JsonHelper.FromJson<Line>("{\"Items\":[{\"uid\":\"x\"}]}", false));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonHelper.FromJson<Line>("[{\"uid\":\"x\"}]", false));
    }
}
