using Velmora.buses;
using Velmora.courses;
using Velmora.menu;

namespace Velmora.app;

/// <summary>The --validate command: checks every course file, reporting each problem with its file, line and field,
/// and the garage's bus records, tuning and prices, reporting each problem with its bus and field.</summary>
public static class ContentCheck
{
    public static int Run(TextWriter output, string? courseDir = null, IReadOnlyList<BusDefinition>? buses = null, IReadOnlyList<int>? prices = null)
    {
        buses ??= Buses.All;
        var errors = Courses.ValidateAll(courseDir);
        foreach (var e in errors) output.WriteLine($"velmora: {e}");
        var busProblems = BusCheck.Problems(buses, prices ?? GuiManager.Prices);
        foreach (var p in busProblems) output.WriteLine($"velmora: {p}");
        if (errors.Count > 0) output.WriteLine($"velmora: {errors.Count} problem(s) in the course files");
        if (busProblems.Count > 0) output.WriteLine($"velmora: {busProblems.Count} problem(s) in the bus records");
        if (errors.Count > 0 || busProblems.Count > 0) return 1;
        output.WriteLine($"velmora: all {Courses.Count} courses are valid");
        output.WriteLine($"velmora: all {buses.Count} buses are valid");
        return 0;
    }
}
