/*
 * Replays the winning input of level 1 with the sound written to a WAV file, once audible and once
 * muted, and holds the sounds against the game's log. Play runs the game and returns its log, the
 * list of sound onsets and the decoded samples. SwapLine reads from the log how many steps a swap
 * took, which fixes the sounds expected after it, and Loudness checks in the samples that an onset
 * can be heard. The muted run is compared with counts taken from the audible one, so that one
 * comes first.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match heard through --audio-out: level 1 won by computed moves plays a tap's click, a swap's sound and
/// one match or combo sound for every step of every swap, and each can be heard in the file where it starts;
/// with music and effects muted in the settings the same game writes exact silence.
/// </summary>
public sealed partial class StarMatchSoundTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-star-match-sound-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// One row of the onset table; Play fills it from columns 0 to 3 in this order, so the order of
    /// the fields follows the file.
    /// </summary>
    sealed record Onset(int Frame, double Seconds, string Clip, double Volume);

    (SampleGameRun Run, List<Onset> Onsets, float[] Samples) Play(string name, string? prefs)
    {
        (List<string> lines, int settled) = StarMatchPlay.WinLevelOne();
        string input = Path.Combine(_root, name + ".txt");
        File.WriteAllLines(input, lines);
        string storage = Path.Combine(_root, name + "-storage");
        Directory.CreateDirectory(storage);
        if (prefs is not null)
        {
            // Written before the run starts, into the folder passed as --persistent, so the game
            // starts with these settings; with null the folder stays empty.
            File.WriteAllText(Path.Combine(storage, "prefs.json"), prefs);
        }
        string wav = Path.Combine(_root, name + ".wav");
        SampleGameRun run = SampleGameRun.Play([.. StarMatchPlay.Arguments(Path.Combine(_root, name + "-phone"), input, settled + 60),
            "--persistent", storage, "--audio-out", wav]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Errors);
        // The onset table lies beside the WAV file under the same name; its first line is skipped
        // as a heading.
        List<Onset> onsets = File.ReadAllLines(Path.ChangeExtension(wav, ".onsets.tsv")).Skip(1).Select(l => l.Split('\t')).Select(f => new Onset(
            int.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), f[2], double.Parse(f[3], CultureInfo.InvariantCulture))).ToList();
        return (run, onsets, Orvex.WavDecoder.Decode(File.ReadAllBytes(wav)).Samples);
    }

    /// <summary>
    /// Root mean square of a stretch of interleaved stereo at 48000 frames a second: 0.05 s is 2400
    /// frames, so 4800 values. Doubling after the cast keeps the start on a left sample. The start
    /// must not be negative; a stretch past the end is cut short.
    /// </summary>
    static double Loudness(float[] stereo, double fromSeconds, double seconds)
    {
        int start = (int)(fromSeconds * 48000) * 2, end = Math.Min(stereo.Length, start + (int)(seconds * 48000) * 2);
        double sum = 0;
        for (int i = start; i < end; i++)
        {
            sum += stereo[i] * stereo[i];
        }
        // An empty stretch gives 0 instead of a division by zero.
        return Math.Sqrt(sum / Math.Max(1, end - start));
    }

    static bool Is(Onset onset, string sound) => onset.Clip.Contains(sound, StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void Every_step_of_every_swap_is_heard_and_a_muted_game_is_silent()
    {
        (SampleGameRun run, List<Onset> onsets, float[] samples) = Play("heard", prefs: null);

        List<int> steps = run.Infos.Select(l => SwapLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(steps);
        // The opening taps Play at frame 120, and its click must start on the very next frame,
        // once.
        Onset firstTap = Assert.Single(onsets, o => Is(o, "click") && o.Frame == 121);
        List<Onset> swaps = onsets.Where(o => Is(o, "swap")).ToList();
        // The loop below pairs swaps[i] with steps[i] by position, which only holds when both
        // lists are equally long.
        Assert.Equal(steps.Count, swaps.Count);
        // After each swap, one match sound and then a combo sound for every further step of its cascade; the
        // level's finish, after the last swap, sets off the moves left with sounds of its own.
        for (int i = 0; i < swaps.Count; i++)
        {
            int until = i + 1 < swaps.Count ? swaps[i + 1].Frame : int.MaxValue;
            List<string> after = onsets.Where(o => o.Frame >= swaps[i].Frame && o.Frame < until && (Is(o, "match.wav") || Is(o, "combo")))
                .Select(o => Is(o, "combo") ? "combo" : "match").ToList();
            // A swap of 3 steps expects match, combo, combo; one of a single step expects just the
            // match.
            List<string> expected = ["match", .. Enumerable.Repeat("combo", steps[i] - 1)];
            // The last swap's window has no end, so it also takes in the sounds of the finish;
            // only its first expected.Count entries are compared.
            Assert.Equal(expected, i + 1 < swaps.Count ? after : after.Take(expected.Count));
        }
        Onset match = onsets.First(o => Is(o, "match.wav"));
        // Null when no swap cascaded; the loudness loop then goes without it.
        Onset? combo = onsets.FirstOrDefault(o => Is(o, "combo"));
        Assert.True(swaps[0].Frame < match.Frame, $"the first swap at frame {swaps[0].Frame}, its match at {match.Frame}");
        Assert.Contains(onsets, o => Is(o, "win.wav"));
        foreach (Onset effect in new[] { firstTap, swaps[0], match }.Concat(combo is null ? [] : [combo]))
        {
            Assert.Equal(1, effect.Volume);
            // Compares the 50 ms before the onset with the 50 ms from it, since other sound may
            // already be playing there.
            double before = Loudness(samples, effect.Seconds - 0.05, 0.05), after = Loudness(samples, effect.Seconds, 0.05);
            Assert.True(after > before + 0.01, $"{effect.Clip} at {effect.Seconds} s: loudness {after:0.0000} after, {before:0.0000} before");
        }

        const string muted = """{ "version": 1, "values": { "BGMMute": { "int": 1 }, "SFXMute": { "int": 1 } } }""";
        (SampleGameRun quiet, List<Onset> quietOnsets, float[] silence) = Play("muted", muted);
        // Equal counts of swaps and onsets and an equal length show that the muted game played the
        // same course, so the silence is not that of a game that stalled.
        Assert.Equal(run.Infos.Count(l => SwapLine().IsMatch(l)), quiet.Infos.Count(l => SwapLine().IsMatch(l)));
        Assert.Equal(onsets.Count, quietOnsets.Count);
        Assert.Equal(samples.Length, silence.Length);
        Assert.All(silence, s => Assert.Equal(0f, s));
    }

    [GeneratedRegex(@"^Swap \(\d+,\d+\) with \(\d+,\d+\): \d+ points in (\d+) steps$")]
    private static partial Regex SwapLine();
}
