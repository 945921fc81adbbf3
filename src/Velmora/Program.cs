using Velmora.Engine.Core;
using Velmora.frame;

namespace Velmora;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"velmora: {e.Message}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(GameOptions.Usage); return 0; }

        if (options.Validate) return ContentCheck.Run(Console.Out);
        var log = new Log();
        if (options.Bench) return BenchRun.Run(options, log, Console.Out, o => WindowedRun.RunBench(o, log, Console.Out));
        if (options.Headless) return HeadlessRun.Run(options, log);
        return WindowedRun.Run(options, log);
    }
}
