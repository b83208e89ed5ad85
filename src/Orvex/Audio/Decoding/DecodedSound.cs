namespace Orvex;

/// <summary>A sound decoded whole: its samples (floats, channels interleaved), channel count and rate.</summary>
/// <param name="Samples">The samples, -1 to 1, channels interleaved.</param>
/// <param name="Channels">Number of channels.</param>
/// <param name="Frequency">Frames per second.</param>
public sealed record DecodedSound(float[] Samples, int Channels, int Frequency);
