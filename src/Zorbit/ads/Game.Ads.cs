public partial class Game
{
    /// <summary>
    /// Without this body C# drops every StartAds call, arguments included, without an error.
    /// </summary>
    partial void StartAds() => AdsMgr.Init();
}
