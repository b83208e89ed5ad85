using Orvex.Lua;
using Orvex.UI;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A script shows the QR image of BuildText in a raw image, so that one member of the engine's raw image
    // is bound with them.
    static void AddQR(LuaBindings bindings)
    {
        bindings.Class(typeof(QRCode), "QRCode").Members("BuildText", "BuildData", "ReadData");
        bindings.Class(typeof(QR), "QR").Members("Open", "OnForeignCode", "Close", "Pause", "cameraTexture", "imageParent", "imageFitter");
        bindings.Class(typeof(RawImage), "Orvex.UI.RawImage").Members("Texture");
    }
}
