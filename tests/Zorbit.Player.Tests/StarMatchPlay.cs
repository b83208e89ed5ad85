using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbit.Player.Tests;

/// <summary>
/// Star Match played by a test as a player would: it reads the board from the development build's log line,
/// picks the swap that clears the most stars, and plays it with a drag in the next run. Each run replays the
/// moves before it on a fixed step from a fresh copy of the same device, so every run meets the same boards.
/// </summary>
internal static partial class StarMatchPlay
{
    /// <summary>The player's arguments every Star Match run shares: a development build on a fixed step.</summary>
    public static List<string> Arguments(string device, string input, int frames) =>
    [
        "--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(), "--device", device,
        "--debug-build", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--input", input,
    ];

    /// <summary>The input lines from the menu to the board of level 1: Play, then the first level on the map.</summary>
    public static readonly string[] Opening = ["120 tap 50% 49%     # Play", "200 tap 260 175     # level 1 on the map"];

    /// <summary>What a board log line says.</summary>
    public sealed record BoardLine(int Level, long Seed, int Moves, int Score, int Frame, double Left, double Top, double Cell, string[] Rows)
    {
        /// <summary>The screen point, from the top left, at the centre of cell (r, c), counted from 1.</summary>
        public (double X, double Y) Centre(int r, int c) => (Left + (c - 0.5) * Cell, Top + (r - 0.5) * Cell);

        /// <summary>An input line that drags the star at (r1, c1) onto its neighbour (r2, c2) at <paramref name="frame"/>.</summary>
        public string Drag(int frame, (int R1, int C1, int R2, int C2) move)
        {
            (double x1, double y1) = Centre(move.R1, move.C1);
            (double x2, double y2) = Centre(move.R2, move.C2);
            return string.Create(CultureInfo.InvariantCulture, $"{frame} drag {x1:0.#} {y1:0.#} {x2:0.#} {y2:0.#} 6");
        }
    }

    /// <summary>The board lines of a run, in order.</summary>
    public static List<BoardLine> Boards(SampleGameRun run) =>
        run.Infos.Select(l => BoardText().Match(l)).Where(m => m.Success).Select(m => new BoardLine(
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[8].Value, CultureInfo.InvariantCulture),
            m.Groups[9].Value.Split('/'))).ToList();

    /// <summary>The swap that lines up the most stars; null when none makes a line.</summary>
    public static (int R1, int C1, int R2, int C2)? BestMove(string[] rows) => Choose(rows, lined => lined, (a, b) => a > b);

    /// <summary>The swap that lines up the fewest stars, highest on the board (least to cascade); null when none makes a line.</summary>
    public static (int R1, int C1, int R2, int C2)? WeakestMove(string[] rows) => Choose(rows, lined => lined, (a, b) => a < b);

    /// <summary>The swap whose lines touch the most crates ("x" or "X"), then the one that lines up the most stars; null when none makes a line.</summary>
    public static (int R1, int C1, int R2, int C2)? CrateMove(string[] rows)
    {
        char[][] cells = rows.Select(r => r.ToCharArray()).ToArray();
        (int, int, int, int)? best = null;
        int chosen = 0;
        for (int r = 0; r < cells.Length; r++)
        {
            for (int c = 0; c < cells[r].Length; c++)
            {
                foreach ((int r2, int c2) in new[] { (r, c + 1), (r + 1, c) })
                {
                    if (r2 >= cells.Length || c2 >= cells[r2].Length || !char.IsDigit(cells[r][c]) || !char.IsDigit(cells[r2][c2]))
                    {
                        continue;
                    }
                    (cells[r][c], cells[r2][c2]) = (cells[r2][c2], cells[r][c]);
                    var lined = LinedCells(cells, r, c).Concat(LinedCells(cells, r2, c2)).Distinct().ToList();
                    (cells[r][c], cells[r2][c2]) = (cells[r2][c2], cells[r][c]);
                    int crates = lined.SelectMany(p => new[] { (p.R - 1, p.C), (p.R + 1, p.C), (p.R, p.C - 1), (p.R, p.C + 1) })
                        .Distinct().Count(p => p.Item1 >= 0 && p.Item1 < cells.Length && p.Item2 >= 0 && p.Item2 < cells[p.Item1].Length && cells[p.Item1][p.Item2] is 'x' or 'X');
                    int score = crates * 100 + lined.Count;
                    if (lined.Count > 0 && (best is null || score > chosen))
                    {
                        (chosen, best) = (score, (r + 1, c + 1, r2 + 1, c2 + 1));
                    }
                }
            }
        }
        return best;
    }

    // The cells of the lines of three or more through (r, c), from 0.
    static IEnumerable<(int R, int C)> LinedCells(char[][] cells, int r, int c)
    {
        char kind = cells[r][c];
        bool Same(int rr, int cc) => rr >= 0 && rr < cells.Length && cc >= 0 && cc < cells[rr].Length && cells[rr][cc] == kind;
        foreach ((int dr, int dc) in new[] { (0, 1), (1, 0) })
        {
            var line = new List<(int, int)> { (r, c) };
            for (int k = 1; Same(r - dr * k, c - dc * k); k++)
            {
                line.Add((r - dr * k, c - dc * k));
            }
            for (int k = 1; Same(r + dr * k, c + dc * k); k++)
            {
                line.Add((r + dr * k, c + dc * k));
            }
            if (line.Count >= 3)
            {
                foreach (var p in line)
                {
                    yield return p;
                }
            }
        }
    }

    static (int R1, int C1, int R2, int C2)? Choose(string[] rows, Func<int, int> score, Func<int, int, bool> better)
    {
        char[][] cells = rows.Select(r => r.ToCharArray()).ToArray();
        (int, int, int, int)? best = null;
        int chosen = 0;
        for (int r = 0; r < cells.Length; r++)
        {
            for (int c = 0; c < cells[r].Length; c++)
            {
                foreach ((int r2, int c2) in new[] { (r, c + 1), (r + 1, c) })
                {
                    if (r2 >= cells.Length || c2 >= cells[r2].Length || !char.IsDigit(cells[r][c]) || !char.IsDigit(cells[r2][c2]))
                    {
                        continue;
                    }
                    (cells[r][c], cells[r2][c2]) = (cells[r2][c2], cells[r][c]);
                    int lined = Lined(cells, r, c) + Lined(cells, r2, c2);
                    (cells[r][c], cells[r2][c2]) = (cells[r2][c2], cells[r][c]);
                    if (lined > 0 && (best is null || better(score(lined), chosen)))
                    {
                        (chosen, best) = (score(lined), (r + 1, c + 1, r2 + 1, c2 + 1));
                    }
                }
            }
        }
        return best;
    }

    // The stars in the lines of three or more through (r, c), the star itself counted once.
    static int Lined(char[][] cells, int r, int c)
    {
        char kind = cells[r][c];
        int Count(int dr, int dc)
        {
            int n = 0;
            for (int rr = r + dr, cc = c + dc; rr >= 0 && rr < cells.Length && cc >= 0 && cc < cells[rr].Length && cells[rr][cc] == kind; rr += dr, cc += dc)
            {
                n++;
            }
            return n;
        }
        int across = Count(0, -1) + Count(0, 1), down = Count(-1, 0) + Count(1, 0);
        int total = (across >= 2 ? across : 0) + (down >= 2 ? down : 0);
        return total > 0 ? total + 1 : 0;
    }

    /// <summary>
    /// Plays on from <paramref name="lines"/> (whose last line is at <paramref name="frame"/>), a move a run, each
    /// run on the same phone with its storage new (the package stays installed, the stored settings start empty), until <paramref name="times"/> log lines start with <paramref name="until"/>; returns the input lines of
    /// the whole game and the frame of the last board the game logged.
    /// </summary>
    public static (List<string> Lines, int Frame) PlayUntil(string root, IEnumerable<string> lines, int frame, string until,
        Func<string[], (int, int, int, int)?> choose, int times, params string[] extra)
    {
        var played = new List<string>(lines);
        SampleGameRun? last = null;
        for (int move = 0; move < 30; move++)
        {
            string storage = Path.Combine(root, "until-" + move);
            string input = Path.Combine(root, $"until-{move}.txt");
            File.WriteAllLines(input, played);
            // Long enough for the moves left to go off after the goals are met.
            SampleGameRun run = SampleGameRun.Play([.. Arguments(Path.Combine(root, "phone"), input, frame + 900), "--persistent", storage, .. extra]);
            last = run;
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Empty(run.Errors);
            Directory.Delete(storage, recursive: true);
            BoardLine board = Assert.IsType<BoardLine>(Boards(run).LastOrDefault());
            if (run.Infos.Count(l => l.StartsWith(until, StringComparison.Ordinal)) >= times)
            {
                return (played, board.Frame);
            }
            bool waitsForWin = until.Contains(" won", StringComparison.Ordinal);
            string level = $"Level {board.Level} ";
            if (run.Infos.FirstOrDefault(l => l.StartsWith(level, StringComparison.Ordinal) && (l.Contains(" won with ", StringComparison.Ordinal)
                    || (waitsForWin && l.Contains(": out of moves at ", StringComparison.Ordinal)))) is { } end
                && !end.StartsWith(until, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"The level ended before '{until}': {end}");
            }
            var next = choose(board.Rows);
            Assert.True(next is not null, "no move on the board " + string.Join('/', board.Rows));
            // A move waits for the board to settle and for the lines before it.
            frame = Math.Max(board.Frame, played.Max(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture))) + 5;
            played.Add(board.Drag(frame, next.Value));
        }
        throw new InvalidOperationException($"No '{until}' in 30 moves; the last run logged:\n" + string.Join('\n', last!.Infos.TakeLast(30)));
    }

    static readonly Lazy<(List<string> Lines, int Frame)> s_levelOne = new(() =>
    {
        string root = Directory.CreateTempSubdirectory("zorbit-star-match-level-one-").FullName;
        try
        {
            return PlayUntil(root, Opening, 200, "Level 1 won", BestMove, 1);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    });

    /// <summary>The input lines that win level 1 on a new device (worked out once a test run), and the frame its last board settled.</summary>
    public static (List<string> Lines, int Frame) WinLevelOne() => (new List<string>(s_levelOne.Value.Lines), s_levelOne.Value.Frame);

    [GeneratedRegex(@"^Board of level (\d+) \(seed (\d+), moves (\d+), score (\d+), frame (\d+), at ([\d.]+) ([\d.]+) cell ([\d.]+)\): ([\d#/xXi]+)$")]
    private static partial Regex BoardText();
}
