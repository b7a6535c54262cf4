/*
 * Fetches a metrics page from a loopback port and keeps its samples in memory for tests to query.
 * ReadAsync passes the text to the private constructor, which splits each line with the Sample
 * pattern and its labels with Label. A scrape does not change afterwards, so comparing before and
 * after takes two.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>One read of /metrics in Prometheus's text format.</summary>
public sealed partial class Scrape
{
    private readonly List<(string Name, Dictionary<string, string> Labels, double Value)> _samples = [];

    private Scrape(string text)
    {
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith('#'))
            {
                continue;
            }
            var sample = Sample().Match(line);
            Assert.True(sample.Success, "not a sample line: " + line);
            // Without braces the group is empty, which gives an empty dictionary.
            var labels = Label().Matches(sample.Groups["labels"].Value).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
            _samples.Add((sample.Groups["name"].Value, labels, double.Parse(sample.Groups["value"].Value, CultureInfo.InvariantCulture)));
        }
    }

    public static async Task<Scrape> ReadAsync(int port)
    {
        using var http = new HttpClient();
        return new Scrape(await http.GetStringAsync($"http://127.0.0.1:{port}/metrics"));
    }

    /// <summary>The sum of the samples named <paramref name="name"/> whose labels include <paramref name="labels"/> ("key=value"); 0 for none.</summary>
    public double this[string name, params string[] labels] =>
        _samples.Where(s => s.Name == name && labels.Select(l => l.Split('=', 2)).All(l => s.Labels.GetValueOrDefault(l[0]) == l[1]))
            .Sum(s => s.Value);

    /// <summary>
    /// Tells a missing metric from one whose value is 0, which the indexer cannot.
    /// </summary>
    public bool Has(string name) => _samples.Any(s => s.Name == name);

    /// <summary>
    /// For example, hits{code="200"} 3 gives the name hits, the labels code="200" and the value 3;
    /// a whole number after the value is accepted and dropped.
    /// </summary>
    [GeneratedRegex("""^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>.*)\})? (?<value>\S+)( \d+)?$""")]
    private static partial Regex Sample();

    [GeneratedRegex(@"([a-zA-Z_][a-zA-Z0-9_]*)=""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Label();
}
