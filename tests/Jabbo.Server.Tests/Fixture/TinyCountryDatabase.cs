using System.Net;
using System.Text;

namespace Jabbo.Server.Tests.Fixture;

/// <summary>
/// Writes a MaxMind DB file (the published binary format) that knows one IPv4 /24 network's country, so the
/// lookup reads a real database file without any downloaded data.
/// </summary>
public static class TinyCountryDatabase
{
    public static void Write(string path, IPAddress network, string isoCode)
    {
        const int depth = 24;
        var bits = network.GetAddressBytes();
        var data = Map(("country", Map(("iso_code", Text(isoCode)))));
        using var file = new BinaryWriter(File.Create(path));
        // One node per bit of the /24: the path continues on the network's bit; the other side finds nothing.
        for (var node = 0; node < depth; node++)
        {
            var bit = (bits[node / 8] >> (7 - node % 8)) & 1;
            var onPath = node + 1 < depth ? node + 1 : depth + 16;
            Record(file, bit == 0 ? onPath : depth);
            Record(file, bit == 1 ? onPath : depth);
        }
        file.Write(new byte[16]);
        file.Write(data);
        file.Write(new byte[] { 0xAB, 0xCD, 0xEF });
        file.Write(Encoding.ASCII.GetBytes("MaxMind.com"));
        file.Write(Map(
            ("binary_format_major_version", Unsigned(5, 2)), ("binary_format_minor_version", Unsigned(5, 0)),
            ("build_epoch", Extended(9, 1_700_000_000)), ("database_type", Text("GeoLite2-Country")),
            ("description", Map(("en", Text("test")))), ("ip_version", Unsigned(5, 4)),
            ("languages", [0x01, 0x04, .. Text("en")]), ("node_count", Unsigned(6, depth)), ("record_size", Unsigned(5, 24))));
    }

    static void Record(BinaryWriter file, int value) => file.Write(new[] { (byte)(value >> 16), (byte)(value >> 8), (byte)value });

    static byte[] Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return [(byte)(2 << 5 | bytes.Length), .. bytes];
    }

    static byte[] Map(params (string Key, byte[] Value)[] entries) =>
        [(byte)(7 << 5 | entries.Length), .. entries.SelectMany(e => Text(e.Key).Concat(e.Value))];

    /// <summary>A uint16 (type 5, two big-endian bytes) or uint32 (type 6, four).</summary>
    static byte[] Unsigned(int type, uint value) => type == 5
        ? [(byte)(type << 5 | 2), (byte)(value >> 8), (byte)value]
        : [(byte)(type << 5 | 4), (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>An extended type (here uint64) in four big-endian bytes.</summary>
    static byte[] Extended(int type, uint value) =>
        [4, (byte)(type - 7), (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
