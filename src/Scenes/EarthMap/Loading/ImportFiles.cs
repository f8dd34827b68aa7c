using System.Text;
using System.Text.Json;
using Platform.Logging;
using Scenes.EarthMap.Shapes;

namespace Scenes.EarthMap.Loading;

/// <summary>
/// Writes the two files the map's import commands read, from the packaged data: the names file,
/// one JSON object {"Code": "FJ", "Name": "Fiji"} per area, and the population table, one line per
/// area with tab-separated columns name, region, wealth (GDP per person) and population in thousands.
/// </summary>
public static class ImportFiles
{
    /// <summary>The table's first line (it names no area, so the import passes over it).</summary>
    public const string PopulationHeader = "country\tregion\tincome\tpopulation_thousands";

    /// <summary>
    /// The map's short names whose entry in the population data is spelt otherwise (the same
    /// countries; the map spells as the map data does).
    /// </summary>
    private static readonly Dictionary<string, string> PopulationNames = new(StringComparer.Ordinal)
    {
        ["United States of America"] = "United States",
        ["Dem. Rep. Congo"] = "Congo, Dem. Rep.",
        ["Congo"] = "Congo, Rep.",
        ["Dominican Rep."] = "Dominican Republic",
        ["Côte d'Ivoire"] = "Cote d'Ivoire",
        ["Central African Rep."] = "Central African Republic",
        ["Eq. Guinea"] = "Equatorial Guinea",
        ["eSwatini"] = "Swaziland",
        ["Palestine"] = "West Bank and Gaza",
        ["Laos"] = "Lao",
        ["Kyrgyzstan"] = "Kyrgyz Republic",
        ["Solomon Is."] = "Solomon Islands",
        ["Slovakia"] = "Slovak Republic",
        ["Czechia"] = "Czech Republic",
        ["Bosnia and Herz."] = "Bosnia and Herzegovina",
        ["Macedonia"] = "Macedonia, FYR",
        ["S. Sudan"] = "South Sudan",
    };

    /// <summary>
    /// The two-letter code of each area: its ISO 3166-1 alpha-2 code by its numeric id; an area
    /// without one gets XK for Kosovo (the code in common use) and otherwise the next free code of
    /// the range XA to XZ, which the standard leaves to its users.
    /// </summary>
    public static string[] Codes(IReadOnlyList<TopoFeature> features, IReadOnlyDictionary<string, string> alpha2ByNumeric)
    {
        var codes = new string[features.Count];
        var used = new HashSet<string>(StringComparer.Ordinal) { "XK" };
        char next = 'A';
        for (int i = 0; i < features.Count; i++)
        {
            TopoFeature f = features[i];
            if (f.Id != null && alpha2ByNumeric.TryGetValue(f.Id, out string? code))
                codes[i] = code;
            else if (f.Name == "Kosovo")
                codes[i] = "XK";
            else
            {
                while (used.Contains("X" + next))
                    next++;
                codes[i] = "X" + next++;
            }
            used.Add(codes[i]);
        }
        return codes;
    }

    /// <summary>The ISO 3166-1 table [[alpha-2, alpha-3, numeric, ...], ...] as alpha-2 by numeric code; null, with an error line, for text that is no such table.</summary>
    public static Dictionary<string, string>? ReadIsoCodes(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            var codes = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonElement row in document.RootElement.EnumerateArray())
                codes[row[2].GetString() ?? ""] = row[0].GetString() ?? "";
            return codes;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error("ISO 3166 table: " + ex.Message);
            return null;
        }
    }

    /// <summary>The names file: one line, a JSON array of {"Code": code, "Name": name} objects with one comma between them.</summary>
    public static string NamesJson(IReadOnlyList<string> codes, IReadOnlyList<string> names)
    {
        if (codes.Count != names.Count)
            throw new ArgumentException("Every code needs a name.", nameof(names));
        var text = new StringBuilder("[");
        for (int i = 0; i < codes.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            // The import reads the code and the name at fixed places of each object: no blanks may move them.
            text.Append("{\"Code\": \"").Append(codes[i]).Append("\", \"Name\": \"").Append(names[i]).Append("\"}");
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// The population table for the areas named in <paramref name="mapNames"/> that the per-country
    /// table (CSV: country, income, health, population, region) has; areas it lacks get no line.
    /// </summary>
    public static string PopulationTable(string csv, IEnumerable<string> mapNames)
    {
        ArgumentNullException.ThrowIfNull(csv);
        Dictionary<string, string[]> rows = ReadCsv(csv);
        var text = new StringBuilder(PopulationHeader).Append('\n');
        foreach (string name in mapNames)
        {
            string key = PopulationNames.GetValueOrDefault(name, name);
            if (!rows.TryGetValue(key, out string[]? row) || row.Length < 5
                || !double.TryParse(row[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double people))
                continue;
            text.Append(name).Append('\t').Append(row[4]).Append('\t').Append(row[1]).Append('\t')
                .Append((people / 1000.0).ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The rows of a CSV text by their first field, the header line left out; fields may be quoted.</summary>
    private static Dictionary<string, string[]> ReadCsv(string csv)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        string[] lines = csv.Split('\n');
        var fields = new List<string>();
        var field = new StringBuilder();
        for (int l = 1; l < lines.Length; l++)
        {
            string line = lines[l].TrimEnd('\r');
            if (line.Length == 0)
                continue;
            fields.Clear();
            field.Clear();
            bool quoted = false;
            foreach (char c in line)
            {
                if (c == '"')
                    quoted = !quoted;
                else if (c == ',' && !quoted)
                {
                    fields.Add(field.ToString());
                    field.Clear();
                }
                else
                    field.Append(c);
            }
            fields.Add(field.ToString());
            rows[fields[0]] = [.. fields];
        }
        return rows;
    }
}
