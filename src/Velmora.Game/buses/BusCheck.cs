/*
 * Walks the bus list once and gathers a line of text for each figure out of range, so one run
 * reports them together instead of stopping at the first. Prices pair with buses by index. Body
 * figures are tested here, while each tuning tests its own and hands back field, message and value
 * to be listed under the bus's name.
 */
using System.Globalization;

namespace Velmora.buses;

/// <summary>Part of the --validate command: finds figures no bus can have in the garage's bus records, their tuning
/// and their prices, each named with its bus and field.</summary>
public static class BusCheck
{
    /// <summary>One line per problem, "Bus Name: Field: what is wrong (is value)"; empty when every bus is sound.</summary>
    public static List<string> Problems(IReadOnlyList<BusDefinition> buses, IReadOnlyList<int> prices)
    {
        var problems = new List<string>();
        if (prices.Count != buses.Count) problems.Add($"buses: {prices.Count} price(s) for {buses.Count} buses");
        for (int i = 0; i < buses.Count; i++)
        {
            var b = buses[i];
            // A blank name falls back to the position counted from 1, so the first bus reads "bus
            // 1".
            string name = string.IsNullOrWhiteSpace(b.Name) ? $"bus {i + 1}" : b.Name;
            void Add(string field, string message, object value) =>
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {field}: {message} (is {value})"));

            if (string.IsNullOrWhiteSpace(b.Name)) Add(nameof(b.Name), "must not be empty", $"\"{b.Name}\"");
            // The index test keeps a price list shorter than the bus list from throwing here.
            if (i < prices.Count && prices[i] < 0) Add("price", "must not be negative", prices[i]);
            if (!(b.Seats >= 1)) Add(nameof(b.Seats), "must be at least 1", b.Seats);
            // Negated on purpose: NaN fails every comparison, so !(x > 0) reports it where x <= 0
            // would let it pass.
            if (!(b.Acceleration > 0)) Add(nameof(b.Acceleration), "must be positive", b.Acceleration);
            if (!(b.Handling >= 1 && b.Handling <= 5)) Add(nameof(b.Handling), "must be 1 to 5 stars", b.Handling);
            if (!(b.Length > 0)) Add(nameof(b.Length), "must be positive", b.Length);
            if (!(b.Width > 0)) Add(nameof(b.Width), "must be positive", b.Width);
            if (!(b.Height > 0)) Add(nameof(b.Height), "must be positive", b.Height);
            if (!(b.Wheelbase > 0)) Add(nameof(b.Wheelbase), "must be positive", b.Wheelbase);
            if (!(b.Track > 0 && b.Track <= b.Width)) Add(nameof(b.Track), $"must be positive and at most the width {b.Width}", b.Track);
            // With the record's defaults, 2.6 + 5.8 = 8.4 fits in 11, leaving 2.6 m behind the
            // rear axle.
            if (!(b.FrontOverhang >= 0 && b.FrontOverhang + b.Wheelbase <= b.Length))
                Add(nameof(b.FrontOverhang), $"must leave both axles under the body (wheelbase {b.Wheelbase}, length {b.Length})", b.FrontOverhang);
            if (!(b.GroundClearance >= 0)) Add(nameof(b.GroundClearance), "must not be negative", b.GroundClearance);
            if (!(b.BeltHeight > b.GroundClearance && b.BeltHeight < b.Height))
                Add(nameof(b.BeltHeight), $"must be between the ground clearance {b.GroundClearance} and the height {b.Height}", b.BeltHeight);
            var t = b.Tuning;
            // "required" only forces Tuning to be set, and null still counts; skipping on keeps
            // the next buses checked.
            if (t == null)
            {
                problems.Add($"{name}: Tuning: is missing");
                continue;
            }
            foreach (var (field, message, value) in t.Problems()) Add("Tuning." + field, message, value);
        }
        return problems;
    }
}
