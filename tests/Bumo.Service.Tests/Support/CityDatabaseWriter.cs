/*
 * Builds the tree and the data in memory first, because the tree at the front points into the data
 * behind it. Write encodes each record and notes its offset, Insert hangs that offset under the
 * bits of the network, and Number gives the nodes their indexes. Only then can each child become a
 * 24-bit number and the parts be written in order. Encode serves both records and metadata, with
 * Control putting type and size in front of each value.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Net;
using System.Text;

namespace Bumo.Service.Tests.Support;

/// <summary>
/// Writes a small IPv4 city database in the MaxMind DB format (binary format 2.0): a search tree of
/// 24-bit records, the 16-byte separator, the data section, then the metadata after its marker.
/// Values may be strings, doubles, uints, ushorts, ulongs, bools, string-keyed maps and lists.
/// </summary>
public static class CityDatabaseWriter
{
    private static readonly byte[] _metadataMarker = [0xAB, 0xCD, 0xEF, .. "MaxMind.com"u8];

    private sealed class Node
    {
        /// <summary>
        /// Index 0 is taken for a clear address bit, 1 for a set one. A child is another Node, a
        /// DataAt, or null where no network matches.
        /// </summary>
        public readonly object?[] Children = new object?[2];
    }

    /// <summary>
    /// Offset counts from the start of the data section, not of the file.
    /// </summary>
    private sealed record DataAt(int Offset);

    /// <summary>Writes the networks ("203.0.113.0/24") with their records to <paramref name="path"/>.</summary>
    public static void Write(string path, params (string Network, object Record)[] networks)
    {
        var data = new MemoryStream();
        var root = new Node();
        foreach (var (network, record) in networks)
        {
            // Taken before Encode, which moves data.Length past the record.
            var at = new DataAt((int)data.Length);
            Encode(data, record);
            Insert(root, IPNetwork.Parse(network), at);
        }
        var nodes = Number(root);
        var tree = new MemoryStream();
        foreach (var node in nodes)
            foreach (var child in node.Children)
            {
                // A reader tells the three cases apart by comparing with the node count. A lone
                // /24 makes 24 nodes, so 0 to 23 is a node, 24 means not found, and the record at
                // offset 0 becomes 24 + 16 + 0 = 40.
                var value = child switch
                {
                    Node n => nodes.IndexOf(n),
                    DataAt d => nodes.Count + 16 + d.Offset,
                    _ => nodes.Count,
                };
                tree.Write([(byte)(value >> 16), (byte)(value >> 8), (byte)value]);
            }
        using var file = File.Create(path);
        tree.WriteTo(file);
        file.Write(new byte[16]);
        data.WriteTo(file);
        file.Write(_metadataMarker);
        Encode(file, new Dictionary<string, object>
        {
            ["binary_format_major_version"] = (ushort)2,
            ["binary_format_minor_version"] = (ushort)0,
            ["build_epoch"] = (ulong)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["database_type"] = "Bumo-Test-City",
            ["description"] = new Dictionary<string, object> { ["en"] = "test cities" },
            ["ip_version"] = (ushort)4,
            ["languages"] = new List<object> { "en", "zh-CN" },
            ["node_count"] = (uint)nodes.Count,
            ["record_size"] = (ushort)24,
        });
    }

    /// <summary>
    /// Networks must be IPv4 and must not overlap: a longer prefix under one already stored fails
    /// on the cast to Node, and a shorter one stored later replaces the whole subtree. The same
    /// network given twice keeps the later record.
    /// </summary>
    private static void Insert(Node root, IPNetwork network, DataAt data)
    {
        var bits = BinaryPrimitives.ReadUInt32BigEndian(network.BaseAddress.GetAddressBytes());
        var node = root;
        for (var i = 0; i < network.PrefixLength; i++)
        {
            var side = (int)(bits >> (31 - i)) & 1;
            if (i == network.PrefixLength - 1) node.Children[side] = data;
            else node = (Node)(node.Children[side] ??= new Node());
        }
    }

    // Root first, so it is node 0.
    private static List<Node> Number(Node root)
    {
        var order = new List<Node> { root };
        // The list grows while it is walked, which an index allows and a foreach over it would
        // not.
        for (var i = 0; i < order.Count; i++)
            foreach (var child in order[i].Children)
                if (child is Node n) order.Add(n);
        return order;
    }

    private static void Encode(Stream s, object value)
    {
        switch (value)
        {
            case string text:
                var utf8 = Encoding.UTF8.GetBytes(text);
                Control(s, 2, utf8.Length);
                s.Write(utf8);
                break;
            case double d:
                Control(s, 3, 8);
                var eight = new byte[8];
                BinaryPrimitives.WriteDoubleBigEndian(eight, d);
                s.Write(eight);
                break;
            case ushort u16: Unsigned(s, 5, u16); break;
            case uint u32: Unsigned(s, 6, u32); break;
            case ulong u64: Unsigned(s, 9, u64); break;
            // A bool has no bytes of its own; the size field carries the value.
            case bool b: Control(s, 14, b ? 1 : 0); break;
            case IDictionary<string, object> map:
                Control(s, 7, map.Count);
                foreach (var (key, item) in map)
                {
                    Encode(s, key);
                    Encode(s, item);
                }
                break;
            case IList list:
                Control(s, 11, list.Count);
                foreach (var item in list) Encode(s, item!);
                break;
            default: throw new ArgumentException($"no encoding for {value.GetType().Name}");
        }
    }

    private static void Unsigned(Stream s, int type, ulong value)
    {
        var bytes = new List<byte>();
        // Leading zero bytes are left out: 300 becomes 01 2C, and 0 becomes no bytes at all with
        // size 0.
        for (; value != 0; value >>= 8) bytes.Insert(0, (byte)value);
        Control(s, type, bytes.Count);
        s.Write(bytes.ToArray());
    }

    // Type in the top three bits (0 and a second byte for the extended types), size in the low five.
    private static void Control(Stream s, int type, int size)
    {
        // Size 5 fits the low bits as it is, 100 becomes 29 and one byte 71, and 300 becomes 30
        // and the two bytes 0 and 15.
        var (sizeBits, extra) = size switch
        {
            < 29 => (size, Array.Empty<byte>()),
            < 285 => (29, [(byte)(size - 29)]),
            < 65_821 => (30, [(byte)((size - 285) >> 8), (byte)(size - 285)]),
            _ => (31, new[] { (byte)((size - 65_821) >> 16), (byte)((size - 65_821) >> 8), (byte)(size - 65_821) }),
        };
        // The string "en" (type 2, size 2) starts with 0x42; a list of two (type 11) starts with
        // 0x02 and then 0x04. The extended type byte must come before the extra size bytes.
        s.WriteByte((byte)(((type <= 7 ? type : 0) << 5) | sizeBits));
        if (type > 7) s.WriteByte((byte)(type - 7));
        s.Write(extra);
    }
}
