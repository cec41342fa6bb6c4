namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Prints the matches' lines in match order as soon as every earlier one is done.</summary>
internal sealed class OrderedPrinter(TextWriter output, int count)
{
    private readonly string?[] lines = new string?[count];
    private int next;

    public void Done(int index, string line)
    {
        lock (lines)
        {
            lines[index] = line;
            while (next < count && lines[next] is { } ready)
            {
                output.WriteLine(ready);
                lines[next++] = null;
            }
            output.Flush();
        }
    }
}
