/*
 * Feeds damaged bytes to the bundle loader at two depths. The first tests change bytes without
 * mending the checksums, so creation itself must refuse them. The later ones recompute the
 * checksums through Rebuild or Reseal, so the bundle is created and the damage reaches the code
 * that decodes single assets. SampleBundle supplies a valid file covering many kinds of value,
 * BundleFile.Parse gives its layout, and the tests read Errors after ClearLogs, so that messages
 * from earlier steps do not count.
 */
namespace Orvex.Tests.Assets;

/// <summary>Damaged bundle bytes give no bundle and one clear error, never a crash, a hang or a huge allocation.</summary>
public sealed class CorruptionTests : AssetTest
{
    /// <summary>A bundle with a texture (stored deflated), a sprite over it, a material, a text and a template.</summary>
    static byte[] SampleBundle(string name = "sample")
    {
        Texture2D texture = PatternTexture("tex", 16, 16);
        var writer = new AssetBundleWriter(name) { CompressData = true };
        writer.Add("tex", texture);
        // Shares the name "tex" with the texture, so a test that wants this entry has to ask for a
        // Sprite.
        writer.Add("tex", new Sprite("tex", texture, new Rect(2, 2, 8, 8), new Vector2(0.5f, 0.5f)));
        var material = new Material(Shader.Find("Diffuse")!) { MainTexture = texture };
        material.SetFloat("_Gloss", 2f);
        writer.Add("mat", material);
        writer.Add("notes", new TextAsset("notes", "some text"));
        SceneObject root = SceneObject.CreateTemplate("Root");
        var widget = new SceneObject("Child", root.Node).AddComponent<Widget>();
        widget.Title = "t";
        widget.Tags = ["x", "y"];
        // A reference to itself puts a cycle into the stored data, which the decoder must handle
        // without endless recursion.
        widget.Peer = widget;
        writer.Add("root", root);
        return writer.Build().Bytes;
    }

    /// <summary>
    /// A clean failure is a null bundle, exactly one error with the usual opening and the expected
    /// reason, and nothing left in the loaded list. The logs are cleared first so that
    /// Assert.Single sees this load alone.
    /// </summary>
    void AssertCleanFailure(byte[] bytes, string expected)
    {
        ClearLogs();
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        string error = Assert.Single(Errors);
        Assert.Contains(expected, error);
        Assert.StartsWith("The asset bundle could not be created from", error);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TheSampleLoadsWhole()
    {
        // Baseline for the other tests: the undamaged sample must load without errors, or a
        // failure elsewhere would prove nothing.
        AssetBundle bundle = Load(new BuiltBundle("sample", SampleBundle(), []));
        foreach (string name in bundle.GetAllAssetNames())
        {
            Assert.NotNull(bundle.LoadAsset(name));
        }
        Assert.NotNull(bundle.LoadAsset<Sprite>("tex"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The position selects the check that should catch the damage. Byte 33 lies just past the
    /// 32-byte header yet still breaks the header's checksum, so that checksum also covers what
    /// follows the header. Negative positions count from the end, where the asset payloads are: -1
    /// is the last byte.
    /// </summary>
    [Theory]
    [InlineData(0, "bundle mark")]
    [InlineData(4, "version")]
    [InlineData(9, "header names")]
    [InlineData(16, "damaged")]
    [InlineData(24, "checksum of its header")]
    [InlineData(33, "checksum of its header")]
    [InlineData(-1, "checksum of the asset")]
    [InlineData(-200, "checksum of the asset")]
    public void AFlippedByteIsCaught(int position, string expected)
    {
        byte[] bytes = SampleBundle();
        int at = position < 0 ? bytes.Length + position : position;
        // XOR with a nonzero mask changes the byte whatever its value was, so the damage is real
        // in each case.
        bytes[at] ^= 0x40;
        AssertCleanFailure(bytes, expected);
    }

    /// <summary>
    /// 31 bytes cannot hold the header, while 32 hold it exactly with nothing behind it, so the
    /// reason changes from "shorter" to "truncated". A length of -1 drops just the last byte.
    /// </summary>
    [Theory]
    [InlineData(0, "shorter than the 32-byte header")]
    [InlineData(31, "shorter than the 32-byte header")]
    [InlineData(32, "truncated")]
    [InlineData(100, "truncated")]
    [InlineData(-1, "truncated")]
    public void TruncatedBytesAreCaught(int length, string expected)
    {
        byte[] bytes = SampleBundle();
        AssertCleanFailure(bytes[..(length < 0 ? bytes.Length + length : length)], expected);
    }

    [Fact]
    public void ExtraBytesAtTheEndAreCaught()
    {
        AssertCleanFailure([.. SampleBundle(), 0], "header names");
    }

    [Fact]
    public void RandomMutationsAlwaysFailCleanly()
    {
        byte[] original = SampleBundle();
        // The fixed seed repeats the same mutations on each run, so a failing round can be
        // reproduced.
        var random = new Random(20240611);
        for (int round = 0; round < 2000; round++)
        {
            byte[] bytes = Mutate(original, random);
            ClearLogs();
            AssetBundle? bundle = AssetBundle.LoadFromMemory(bytes);
            // Overwriting a byte with the value it already had can leave the file unchanged. Such
            // a round must load, and the bundle is unloaded because its name would otherwise block
            // the next one.
            if (bytes.AsSpan().SequenceEqual(original))
            {
                Assert.NotNull(bundle);
                bundle.Unload(true);
                continue;
            }
            Assert.Null(bundle);
            Assert.Single(Errors);
        }
    }

    /// <summary>
    /// Mutations inside the payloads with the checksums made to match again, as a forger would: the readers
    /// behind the checksums must still fail cleanly or load, and never allocate more than the bytes justify.
    /// </summary>
    [Fact]
    public void ForgedPayloadsWithValidChecksumsNeverCrash()
    {
        byte[] original = SampleBundle();
        BundleFile layout = BundleFile.Parse(original);
        var random = new Random(7);
        int refused = 0;
        for (int round = 0; round < 3000; round++)
        {
            byte[] bytes = (byte[])original.Clone();
            BundleEntry entry = layout.Entries[random.Next(layout.Entries.Length)];
            // The upper bound is exclusive, so one to three bytes are changed.
            int flips = random.Next(1, 4);
            for (int i = 0; i < flips; i++)
            {
                int at = entry.Offset + random.Next(entry.Length);
                // About a third of the writes use 0xFF, whose set high bit extends a
                // variable-length number and so tends to produce huge lengths.
                bytes[at] = random.Next(3) == 0 ? (byte)0xFF : (byte)random.Next(256);
            }
            // The payload lengths are unchanged and the hashes have a fixed width, so the resealed
            // file is as long as the original and can be copied back in place.
            Reseal(bytes, layout);

            // Counts the bytes allocated by this thread, including those already collected, so a
            // large array that was dropped at once still shows.
            long before = GC.GetAllocatedBytesForCurrentThread();
            ClearLogs();
            AssetBundle? bundle = AssetBundle.LoadFromMemory(bytes);
            Assert.NotNull(bundle);
            foreach (BundleEntry e in layout.Entries)
            {
                // Asking for EngineObject would find the texture under "tex", so the sprite entry
                // is requested by its own type to have its payload decoded too.
                bundle.LoadAsset(e.Name, e.TypeName == "Orvex.Sprite" ? typeof(Sprite) : typeof(EngineObject));
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 64L << 20, $"round {round} allocated {allocated} bytes");
            // Counts rounds with at least one error, not the errors. The range asserted at the end
            // therefore also requires at least one round that loaded without any.
            refused += Errors.Count > 0 ? 1 : 0;
            bundle.Unload(true);
        }
        // Most forgeries are refused by the readers; some only change a value and still load.
        Assert.InRange(refused, 1000, 2999);
    }

    [Fact]
    public void AForgedLengthInsideAPayloadIsCaughtWithoutAllocatingIt()
    {
        var writer = new AssetBundleWriter("forged");
        writer.Add("t", new TextAsset("t", new byte[16]));
        byte[] bytes = writer.Build().Bytes;
        BundleFile layout = BundleFile.Parse(bytes);
        BundleEntry entry = layout.Entries[0];
        // The payload ends with the bytes of the text: tag, mode 0, length 16, then 16 bytes. Claim 2^62 bytes.
        byte[] payload = bytes.AsSpan(entry.Offset, entry.Length).ToArray();
        // Going back over the 16 text bytes and the single length byte gives 17.
        int lengthAt = payload.Length - 17;
        Assert.Equal(16, payload[lengthAt]);
        // Nine bytes replace the one length byte. The eight 0x80 bytes add zero bits and ask for
        // more; 0x40 then lands 56 bits up, and 64 × 2^56 is 2^62. The payload grows by 8 bytes,
        // so the file needs Rebuild, as Reseal works in place.
        byte[] forgedPayload = [.. payload[..lengthAt], 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x40, .. payload[(lengthAt + 1)..]];
        byte[] forged = Rebuild(layout, [forgedPayload]);

        AssetBundle bundle = Load(new BuiltBundle("forged", forged, []));
        ClearLogs();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset("t"));
        // The limit of 1 MiB shows that the claimed length was compared with the bytes present
        // before any buffer was made.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("does not fit", Assert.Single(Errors));
    }

    [Fact]
    public void BytesChangedAfterCreationGiveFailedAssetsNotACrash()
    {
        byte[] bytes = SampleBundle();
        AssetBundle bundle = Load(new BuiltBundle("sample", bytes, []));
        // The middle third is overwritten after creation has verified the checksums. The bundle
        // goes on reading the array it was given, so the decoder meets the damage. The results of
        // the loads are ignored: it matters that none throws and that an error is logged.
        Array.Fill(bytes, (byte)0xFF, bytes.Length / 3, bytes.Length / 3);
        foreach (string name in bundle.GetAllAssetNames())
        {
            bundle.LoadAsset(name);
        }
        Assert.NotEmpty(Errors);
    }

    /// <summary>
    /// Picks one of four kinds of damage on a copy: one flipped bit, 2 to 19 overwritten bytes, a
    /// cut, or one inserted byte. The cut removes at least one byte, since Next excludes its upper
    /// bound, and may leave none.
    /// </summary>
    static byte[] Mutate(byte[] original, Random random)
    {
        byte[] bytes = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                for (int i = random.Next(2, 20); i > 0; i--)
                {
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                }
                return bytes;
            case 2:
                return bytes[..random.Next(bytes.Length)];
            default:
                int at = random.Next(bytes.Length);
                return [.. bytes[..at], (byte)random.Next(256), .. bytes[at..]];
        }
    }

    /// <summary>Makes the checksums of a file whose payload bytes changed in place match again.</summary>
    static void Reseal(byte[] bytes, BundleFile layout) =>
        Rebuild(layout, layout.Entries.Select(e => bytes.AsSpan(e.Offset, e.Length).ToArray()).ToList()).CopyTo(bytes, 0);

    /// <summary>Writes a file with the table of <paramref name="layout"/> around new payloads, with lengths and checksums to match.</summary>
    internal static byte[] Rebuild(BundleFile layout, IReadOnlyList<byte[]> payloads)
    {
        // The fields must be written in the order the parser reads them. Payloads are matched to
        // entries by index, so the list needs one for each entry, in the same order.
        var table = new PayloadWriter();
        table.WriteString(layout.Name);
        table.WriteVarUInt((ulong)layout.Dependencies.Length);
        foreach (string dependency in layout.Dependencies)
        {
            table.WriteString(dependency);
        }
        // Adding one lets an unsigned number also express an index of -1, which is written as 0.
        table.WriteVarUInt((ulong)(layout.MainIndex + 1));
        table.WriteVarUInt((ulong)layout.Entries.Length);
        var data = new PayloadWriter();
        for (int i = 0; i < layout.Entries.Length; i++)
        {
            table.WriteString(layout.Entries[i].Name);
            table.WriteString(layout.Entries[i].TypeName);
            // The offset is the data length before this payload is appended, so it counts from the
            // start of the data, not of the file. Payloads of 10 and 20 bytes get offsets 0 and
            // 10.
            table.WriteVarUInt((ulong)data.Length);
            table.WriteVarUInt((ulong)payloads[i].Length);
            table.WriteUInt64(BundleFile.PayloadHash(payloads[i]));
            data.WriteBytes(payloads[i]);
        }
        byte[] file = new byte[BundleFile.HeaderSize + table.Length + data.Length];
        table.Written.CopyTo(file.AsSpan(BundleFile.HeaderSize));
        data.Written.CopyTo(file.AsSpan(BundleFile.HeaderSize + table.Length));
        // The header goes in last, because its checksum covers the table behind it, which must
        // already be in place.
        BundleFile.WriteHeader(file, BundleFile.HeaderSize + table.Length, layout.IsStreamedSceneBundle);
        return file;
    }
}
