/*
 * Checks the limit on how much deflated data a bundle may expand to. Deflate makes small streams
 * that expand greatly, TextPayload wraps them as the fields of a text asset, and Forge puts the
 * payloads into a bundle whose checksums match, using CorruptionTests.Rebuild. The tests then load
 * assets and compare the number of successes, the errors logged and the bytes allocated on the
 * current thread with what the limit permits.
 */
using System.IO.Compression;

namespace Orvex.Tests.Assets;

/// <summary>Forged bundles with valid checksums may inflate only what their own size allows, and fields no class has are never inflated.</summary>
public sealed class InflationTests : AssetTest
{
    const int Mib = 1 << 20;

    /// <summary>
    /// A run of zeros compresses extremely well, which gives a tiny stream with a large result. The
    /// inner using must close the stream before the output is read, because closing writes its
    /// final bytes.
    /// </summary>
    static byte[] Deflate(int zeros)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(new byte[zeros]);
        }
        return output.ToArray();
    }

    /// <summary>The payload of a text asset "t" whose fields are deflated byte arrays claiming the given lengths.</summary>
    static byte[] TextPayload(params (string Field, byte[] Deflated, int Length)[] fields)
    {
        var w = new PayloadWriter();
        w.WriteVarUInt(1);
        w.WriteString("Orvex.TextAsset");
        w.WriteString("t");
        w.WriteVarUInt((ulong)fields.Length);
        foreach ((string field, byte[] deflated, int length) in fields)
        {
            w.WriteString(field);
            w.WriteByte((byte)ValueTag.Bytes);
            // Mode 1 marks the bytes as deflated, where mode 0 stores them plainly. The claimed
            // inflated length comes next, then the length of the deflated bytes. The two are
            // independent, so a test can make a false claim.
            w.WriteByte(1);
            w.WriteVarUInt((ulong)length);
            w.WriteVarUInt((ulong)deflated.Length);
            w.WriteBytes(deflated);
        }
        return w.Written.ToArray();
    }

    /// <summary>A bundle of <paramref name="count"/> text assets "t0", "t1", … with the given payloads, checksums made to match.</summary>
    static byte[] Forge(int count, Func<int, byte[]> payload)
    {
        var writer = new AssetBundleWriter("forged");
        for (int i = 0; i < count; i++)
        {
            // The text "x" is a filler: these assets provide the names and types for the table,
            // and Rebuild then swaps in the forged payloads.
            writer.Add($"t{i}", new TextAsset($"t{i}", "x"));
        }
        BundleFile layout = BundleFile.Parse(writer.Build().Bytes);
        return CorruptionTests.Rebuild(layout, layout.Entries.Select((_, i) => payload(i)).ToList());
    }

    [Fact]
    public void A_bundle_inflates_at_most_its_allowance_and_a_multiple_of_its_size_over_all_its_assets()
    {
        byte[] oneMib = Deflate(Mib);
        byte[] file = Forge(200, _ => TextPayload(("_bytes", oneMib, Mib)));
        long limit = InflationBudget.Allowance + InflationBudget.SizeRatio * file.Length;
        AssetBundle bundle = Load(new BuiltBundle("forged", file, []));
        ClearLogs();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Goes through all 200 assets even after the limit is reached; those past it return null
        // and log one error apiece.
        int loaded = Enumerable.Range(0, 200).Count(i => bundle.LoadAsset<TextAsset>($"t{i}") is not null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each asset inflates to exactly 1 MiB, so the whole number of MiB in the limit is the
        // number that fit. A limit of 70.5 MiB, for example, would let 70 load and leave 130
        // errors.
        Assert.Equal(limit / Mib, loaded);
        // Each text asset also keeps its text decoded, so what is allocated is a small multiple of what was inflated.
        Assert.True(allocated < 2 * limit, $"{allocated} bytes allocated for a {file.Length}-byte file");
        Assert.Equal(200 - loaded, Errors.Count);
        Assert.Contains($"would inflate past the {limit} bytes a bundle of {file.Length} bytes may hold", Errors[0]);
        Assert.Contains("'t", Errors[0]);
    }

    [Fact]
    public void Assets_loaded_again_are_not_charged_again()
    {
        byte[] forty = Deflate(40 * Mib);
        byte[] file = Forge(1, _ => TextPayload(("_bytes", forty, 40 * Mib)));
        var fileLayout = BundleFile.Parse(file);
        BundleEntry entry = fileLayout.Entries[0];
        for (int i = 0; i < 3; i++)
        {
            // Reads the same entry of one BundleFile three times, 120 MiB in total, and expects
            // the full 40 MiB on each read. A value that is not a byte array counts as 0 and fails
            // the comparison.
            Assert.Equal(40 * Mib, ValueDecoder.ReadEntry(fileLayout, entry).Objects[0].Fields[0].Value is byte[] bytes ? bytes.Length : 0);
        }
    }

    [Fact]
    public void A_field_the_class_lacks_is_skipped_without_inflating_it()
    {
        byte[] text = Deflate(5);
        byte[] gone = Deflate(60 * Mib);
        // The unknown field comes first, so the reader has to step over it to reach "_bytes".
        // Inflating it would allocate 60 MiB, far above the 4 MiB allowed below.
        byte[] file = Forge(1, _ => TextPayload(("_gone", gone, 60 * Mib), ("_bytes", text, 5)));
        AssetBundle bundle = Load(new BuiltBundle("forged", file, []));

        long before = GC.GetAllocatedBytesForCurrentThread();
        TextAsset? asset = bundle.LoadAsset<TextAsset>("t0");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(asset);
        Assert.Equal(new byte[5], asset.Bytes);
        Assert.True(allocated < 4 * Mib, $"{allocated} bytes allocated");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_skipped_field_is_still_checked()
    {
        // Deflate expands by roughly a thousand to one at best, so 3 bytes cannot hold a million.
        // The claim alone fails the whole asset, although the class lacks that field and "_bytes"
        // is valid.
        byte[] file = Forge(1, _ => TextPayload(("_gone", [1, 2, 3], 1_000_000), ("_bytes", Deflate(5), 5)));
        AssetBundle bundle = Load(new BuiltBundle("forged", file, []));
        Assert.Null(bundle.LoadAsset<TextAsset>("t0"));
        Assert.Contains("3 deflated bytes claim to hold 1000000 bytes", Assert.Single(Errors));
    }

    [Fact]
    public void A_large_texture_of_one_colour_in_a_small_bundle_still_loads()
    {
        var texture = new Texture2D(2048, 2048);
        // 2048 × 2048 pixels of 4 bytes are 16 MiB of zeros. The file stays under 64 KiB, a ratio
        // above 256 to 1, so this honest bundle needs the fixed allowance and must not be refused
        // for its ratio.
        texture.SetPixelData(new byte[2048 * 2048 * 4]);
        var writer = new AssetBundleWriter("flat") { CompressData = true };
        writer.Add("flat.png", texture);
        byte[] file = writer.Build().Bytes;
        Assert.True(file.Length < 64 * 1024, $"{file.Length} bytes");

        Texture2D? loaded = Load(new BuiltBundle("flat", file, [])).LoadAsset<Texture2D>("flat.png");

        Assert.NotNull(loaded);
        Assert.Equal(2048, loaded.Width);
        Assert.Empty(Errors);
    }
}
