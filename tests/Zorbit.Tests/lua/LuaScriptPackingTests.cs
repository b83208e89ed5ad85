/*
 * Checks how the app settings text decides whether packed scripts are scrambled: ScriptTransform
 * returns null for no scrambling, or a function giving the same bytes as TextEncrypt.Encrypt. The
 * key counts in its own section alone, blanks around the value are ignored, and absent settings
 * mean no scrambling.
 */
using ZorbitSuite;

namespace Zorbit.Tests;

public sealed class LuaScriptPackingTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("[ZorbitSuite.Lua]\nLuaPath = Lua\n", false)]
    [InlineData("[ZorbitSuite.Lua]\nIsEncryptLua = 0\n", false)]
    [InlineData("[ZorbitSuite.Lua]\nIsEncryptLua = 1\n", true)]
    [InlineData("[ZorbitSuite.Lua]\nIsEncryptLua =\t1 \n", true)]
    [InlineData("[Zorbit]\nIsEncryptLua = 1\n", false)]
    public void Scripts_are_scrambled_only_when_the_product_asks(string? appConfigs, bool scrambled)
    {
        Func<byte[], byte[]>? transform = LuaScriptPacking.ScriptTransform(appConfigs);

        Assert.Equal(scrambled, transform is not null);
        if (transform is not null)
        {
            byte[] script = "return 1"u8.ToArray();
            Assert.Equal(TextEncrypt.Encrypt(script), transform(script));
        }
    }

    /// <summary>
    /// An empty value is an error too, unlike a missing key, which just leaves scripts unscrambled.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("true")]
    [InlineData("")]
    public void A_setting_that_is_not_0_or_1_is_an_error_naming_it(string value)
    {
        var error = Assert.Throws<FormatException>(() => LuaScriptPacking.ScriptTransform($"[ZorbitSuite.Lua]\nIsEncryptLua = {value}\n"));

        Assert.Equal($"ZorbitSuite.Lua / IsEncryptLua must be 0 or 1, not '{value}'.", error.Message);
    }
}
