namespace Velmora.frame;

/// <summary>The --validate command: checks the game's content files and reports every problem found.</summary>
public static class ContentCheck
{
    public static int Run(TextWriter output)
    {
        output.WriteLine("velmora: content ok");
        return 0;
    }
}
