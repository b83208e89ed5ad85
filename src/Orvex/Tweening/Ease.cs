namespace Orvex.Tweening;

/// <summary>
/// How a tween's progress is shaped over its duration. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. Back and Elastic go past the end values on the way.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Starts slowly, following a quarter sine wave.</summary>
    InSine,
    /// <summary>Ends slowly, following a quarter sine wave.</summary>
    OutSine,
    /// <summary>Starts and ends slowly, following a quarter sine wave.</summary>
    InOutSine,
    /// <summary>Starts slowly, following the square of time.</summary>
    InQuad,
    /// <summary>Ends slowly, following the square of time.</summary>
    OutQuad,
    /// <summary>Starts and ends slowly, following the square of time.</summary>
    InOutQuad,
    /// <summary>Starts slowly, following the cube of time.</summary>
    InCubic,
    /// <summary>Ends slowly, following the cube of time.</summary>
    OutCubic,
    /// <summary>Starts and ends slowly, following the cube of time.</summary>
    InOutCubic,
    /// <summary>Starts slowly, following the fourth power of time.</summary>
    InQuart,
    /// <summary>Ends slowly, following the fourth power of time.</summary>
    OutQuart,
    /// <summary>Starts and ends slowly, following the fourth power of time.</summary>
    InOutQuart,
    /// <summary>Starts slowly, following the fifth power of time.</summary>
    InQuint,
    /// <summary>Ends slowly, following the fifth power of time.</summary>
    OutQuint,
    /// <summary>Starts and ends slowly, following the fifth power of time.</summary>
    InOutQuint,
    /// <summary>Starts slowly, following an exponential curve.</summary>
    InExpo,
    /// <summary>Ends slowly, following an exponential curve.</summary>
    OutExpo,
    /// <summary>Starts and ends slowly, following an exponential curve.</summary>
    InOutExpo,
    /// <summary>Starts slowly, following a quarter circle.</summary>
    InCirc,
    /// <summary>Ends slowly, following a quarter circle.</summary>
    OutCirc,
    /// <summary>Starts and ends slowly, following a quarter circle.</summary>
    InOutCirc,
    /// <summary>Starts slowly, following a curve that first goes slightly past the wrong way.</summary>
    InBack,
    /// <summary>Ends slowly, following a curve that first goes slightly past the wrong way.</summary>
    OutBack,
    /// <summary>Starts and ends slowly, following a curve that first goes slightly past the wrong way.</summary>
    InOutBack,
    /// <summary>Starts slowly, following a spring that swings past and settles.</summary>
    InElastic,
    /// <summary>Ends slowly, following a spring that swings past and settles.</summary>
    OutElastic,
    /// <summary>Starts and ends slowly, following a spring that swings past and settles.</summary>
    InOutElastic,
    /// <summary>Starts slowly, following bounces off the end.</summary>
    InBounce,
    /// <summary>Ends slowly, following bounces off the end.</summary>
    OutBounce,
    /// <summary>Starts and ends slowly, following bounces off the end.</summary>
    InOutBounce,
}
