namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Prints the matches' lines in match order as soon as every earlier one is done; only the lines that wait for
/// an earlier match are held.</summary>
internal sealed class OrderedPrinter(TextWriter output)
{
    private readonly Dictionary<int, string> waiting = [];
    private int next;

    public void Done(int index, string line)
    {
        lock (waiting)
        {
            waiting[index] = line;
            while (waiting.Remove(next, out var ready))
            {
                output.WriteLine(ready);
                next++;
            }
            output.Flush();
        }
    }
}
