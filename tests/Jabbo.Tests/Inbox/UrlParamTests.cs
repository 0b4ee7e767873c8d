/*
 * Pins down how LiveopsMessaging reads, sets and adds query parameters, one address per data row.
 * The read and set tests call static methods and need no engine, while the vendor id test builds a
 * host and a component because AddVendorId is an instance method.
 */
using Jabbo.Messaging;

namespace Jabbo.Tests.Inbox;

public sealed class UrlParamTests
{
    /// <summary>
    /// A bare flag, a missing name and an unparsable address all give an empty string, so callers
    /// cannot tell them apart. Of duplicates the first wins: a=1&amp;a=2 reads 1.
    /// </summary>
    [Theory]
    [InlineData("http://h/p?utm_campaign=c1&gamePromoted=g1", "gamepromoted", "g1")]
    [InlineData("http://h/p?a=1&&b=two+words%21", "B", "two words!")]
    [InlineData("http://h/p?flag&a=1", "flag", "")]
    [InlineData("http://h/p?a=1&a=2", "a", "1")]
    [InlineData("http://h/p?x%20y=1", "x y", "1")]
    [InlineData("http://h/p", "a", "")]
    [InlineData("", "a", "")]
    [InlineData("not a url", "a", "")]
    public void A_parameter_is_read_decoded_by_its_name_in_any_letter_case(string url, string name, string value) =>
        Assert.Equal(value, LiveopsMessaging.GetURLParam(url, name));

    /// <summary>
    /// Duplicates collapse into the first position with the last value, so a=1&amp;b=2&amp;a=3
    /// becomes a=3&amp;b=2; a bare flag is dropped and the fragment stays last.
    /// </summary>
    [Theory]
    [InlineData("http://h/p", "param", "5", "http://h/p?param=5")]
    [InlineData("http://h/p?PARAM=1&b=2", "param", "5", "http://h/p?PARAM=5&b=2")]
    [InlineData("http://h/p?a=1&b=2&a=3", "c", "x y", "http://h/p?a=3&b=2&c=x+y")]
    [InlineData("http://h/p?flag&a=1", "b", "2", "http://h/p?a=1&b=2")]
    [InlineData("http://h/p?next=http%3A%2F%2Fo%2Fq%3Fk%3D1%26m%3D2", "v", "1", "http://h/p?next=http%3A%2F%2Fo%2Fq%3Fk%3D1%26m%3D2&v=1")]
    [InlineData("http://h/p?a=1#top", "b", "2", "http://h/p?a=1&b=2#top")]
    [InlineData("relative/path?a=1", "b", "2", "relative/path?a=1")]
    public void Setting_a_parameter_replaces_it_in_place_or_appends_it(string url, string name, string value, string expected)
    {
        var result = LiveopsMessaging.SetURLParam(url, name, value);
        Assert.Equal(expected, result);
        // The relative address comes back unchanged, so it holds no new value to read back.
        if (Uri.IsWellFormedUriString(url, UriKind.Absolute)) Assert.Equal(value, LiveopsMessaging.GetURLParam(result, name));
    }

    /// <summary>
    /// A non-empty gamePromoted decides, not utm_campaign; an existing vendorid is overwritten
    /// under its own spelling.
    /// </summary>
    [Theory]
    [InlineData("http://h/s?utm_campaign=c1&gamePromoted=g1", "http://h/s?utm_campaign=c1&gamePromoted=g1&vendorId=v-1")]
    [InlineData("http://h/s?gamePromoted=g1&vendorid=old", "http://h/s?gamePromoted=g1&vendorid=v-1")]
    [InlineData("http://h/s?utm_campaign=c1", "http://h/s?utm_campaign=c1")]
    [InlineData("http://h/s?gamePromoted=", "http://h/s?gamePromoted=")]
    public void Only_a_cross_promotion_address_gains_the_vendor_id(string url, string expected)
    {
        using var host = new Engine.GameHost();
        var engine = new LiveopsMessaging(new Engine.GameObject("inbox").AddComponent<Tests.Messaging.MessagingFixture.RoutineHost>(),
            new RichInboxFetchOptions(30) { GetVendorId = () => "v-1" });
        Assert.Equal(expected, engine.AddVendorId(url));
    }
}
