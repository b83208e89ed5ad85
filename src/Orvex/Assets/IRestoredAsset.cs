namespace Orvex;

/// <summary>
/// An asset that checks or completes itself once a loader has written its serialised fields. A check
/// that fails raises <see cref="InvalidDataException"/>, and the asset is not handed out.
/// </summary>
internal interface IRestoredAsset
{
    void OnRestored();
}
