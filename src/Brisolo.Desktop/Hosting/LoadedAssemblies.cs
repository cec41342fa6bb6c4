namespace Brisolo.Desktop.Hosting;

/// <summary>The assemblies a run loaded, written when it ends: what a game against the computer needs, measured.</summary>
public static class LoadedAssemblies
{
    public static void Write(string path)
    {
        var names = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "").Order(StringComparer.Ordinal);
        try { File.WriteAllLines(path, names); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Die Liste der geladenen Assemblies kann nicht nach \"{path}\" geschrieben werden: {e.Message}");
        }
    }
}
