/*
 * Draws a finished run as one SVG string, with no drawing library: a grid with two scales, a bar
 * and perhaps a label for each day, then the line of owed amounts and the captions. Both series
 * share the plot area, but each is scaled by its own maximum, which Nice rounds up. Later elements
 * paint over earlier ones, so the order of the Add calls is the order of the layers. It needs at
 * least one day, which PlayerOptions.Parse ensures, and owed amounts already filled in by
 * EventLoop.
 */
using System.Globalization;
using System.Text;

namespace PacketTiles.Load.Players;

/// <summary>
/// The chart of a run as SVG text: the amount owed at each day's end (a line, left scale) and the yuan paid out
/// that day (bars, right scale).
/// </summary>
internal static class OwedChart
{
    private const double Width = 800, Height = 420, Left = 70, Right = 70, Top = 50, Bottom = 50;

    public static string Svg(Population population, RunFigures figures)
    {
        var days = population.Days;
        // The plot is 660 wide and 320 high; each day gets an equal slot, 22 wide for 30 days.
        double plotWidth = Width - Left - Right, plotHeight = Height - Top - Bottom, slot = plotWidth / days.Length;
        double owedMax = Nice(days.Max(d => d.OwedFen) / 100.0), paidMax = Nice(days.Max(d => d.OrderedFen) / 100.0);
        // SVG's y grows downwards, so the value is turned over: 0 lands at 370, half of max at 210
        // and max at 50. Nice never returns 0, which keeps the division defined.
        double Y(double value, double max) => Top + plotHeight * (1 - value / max);
        var svg = new StringBuilder();
        // Taking a FormattableString delays the formatting until the invariant culture is applied;
        // a decimal comma would break the coordinates. A plain string does not convert to it,
        // hence the $ even on the closing tag.
        void Add(FormattableString text) => svg.Append(text.ToString(CultureInfo.InvariantCulture)).Append('\n');

        Add($"""<svg xmlns="http://www.w3.org/2000/svg" width="{Width}" height="{Height}" viewBox="0 0 {Width} {Height}" font-family="sans-serif" font-size="12">""");
        Add($"""<rect width="{Width}" height="{Height}" fill="#fffaf3"/>""");
        Add($"""<text x="{Width / 2}" y="22" text-anchor="middle" font-size="15">{figures.Players:N0} players, {figures.Days} days, {figures.Storage}, seed {figures.Seed}</text>""");
        for (int i = 0; i <= 4; i++)
        {
            double y = Top + plotHeight * i / 4;
            Add($"""<line x1="{Left}" y1="{y:F1}" x2="{Width - Right}" y2="{y:F1}" stroke="#e6dccf"/>""");
            Add($"""<text x="{Left - 6}" y="{y + 4:F1}" text-anchor="end" fill="#c0392b">{owedMax * (4 - i) / 4:#,0.##}</text>""");
            Add($"""<text x="{Width - Right + 6}" y="{y + 4:F1}" fill="#2e86c1">{paidMax * (4 - i) / 4:#,0.##}</text>""");
        }
        foreach (var (day, i) in days.Select((d, i) => (d, i)))
        {
            double paid = day.OrderedFen / 100.0, top = Y(paid, paidMax);
            // The bar fills the middle 60 % of its slot and reaches from its top down to the zero
            // line.
            Add($"""<rect x="{Left + i * slot + slot * 0.2:F1}" y="{top:F1}" width="{slot * 0.6:F1}" height="{Top + plotHeight - top:F1}" fill="#85c1e9"/>""");
            // About ten days are labelled, and the last one too: 30 days give 0, 3, 6 and so on to
            // 27, then 29. Max keeps the step at 1 for runs shorter than ten days, where the
            // remainder by 0 would throw.
            if (i % Math.Max(1, days.Length / 10) == 0 || i == days.Length - 1)
            {
                Add($"""<text x="{Left + (i + 0.5) * slot:F1}" y="{Height - Bottom + 16}" text-anchor="middle">{i}</text>""");
            }
        }
        // Points sit at the slot centres, over the bars. They are joined into a string before Add
        // sees them, so the invariant culture has to be given here as well.
        var points = string.Join(' ', days.Select((d, i) => string.Create(CultureInfo.InvariantCulture,
            $"{Left + (i + 0.5) * slot:F1},{Y(d.OwedFen / 100.0, owedMax):F1}")));
        Add($"""<polyline points="{points}" fill="none" stroke="#c0392b" stroke-width="2.5"/>""");
        Add($"""<text x="{Width / 2}" y="{Height - 12}" text-anchor="middle">simulated day</text>""");
        Add($"""<text x="{Left}" y="{Top - 10}" fill="#c0392b">owed at the day's end (yuan)</text>""");
        Add($"""<text x="{Width - Right}" y="{Top - 10}" text-anchor="end" fill="#2e86c1">paid out that day (yuan)</text>""");
        Add($"</svg>");
        return svg.ToString();
    }

    // a round scale top at or above the largest value: 1, 2 or 5 times a power of ten
    private static double Nice(double max)
    {
        // A run that owes or pays nothing still needs a scale, and the logarithm of 0 is of no
        // use.
        if (max <= 0)
        {
            return 1;
        }
        // For 130 the power is 100 and the candidates are 100, 200, 500 and 1000, so the top is
        // 200; 700 gives 1000. The 10 covers values above 5 times the power.
        double power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        return new[] { 1, 2, 5, 10 }.Select(m => m * power).First(m => m >= max);
    }
}
