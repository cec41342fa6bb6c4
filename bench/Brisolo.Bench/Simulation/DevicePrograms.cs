/*
 * Drives a built desktop program through reflection alone, binding its types by name at run time.
 * RunHeadless has the program parse its own options, then times its run with
 * SimulationBenchmark.Timed. ProgramContext resolves the dependencies that run pulls in.
 */
using System.Reflection;
using System.Runtime.Loader;

namespace Brisolo.Bench.Simulation;

/// <summary>Runs the headless soak of a built Brisolo.Desktop (this tree's or an older one) inside this process, each
/// program in a load context of its own, so both are measured the same way and their allocations can be counted.</summary>
public static class DevicePrograms
{
    public static SimulationBenchmark.Measure RunHeadless(string desktopDll, int matches, int workers)
    {
        var context = new ProgramContext(Path.GetFullPath(desktopDll));
        // LoadFromAssemblyPath accepts only absolute paths, hence GetFullPath.
        var desktop = context.LoadFromAssemblyPath(Path.GetFullPath(desktopDll));
        var optionsType = desktop.GetType("Brisolo.Desktop.Hosting.LaunchOptions", throwOnError: true)!;
        var parse = optionsType.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static)!;
        string[] args = ["--headless", "--vs-computer", "4", "--autoplay", "--matches", matches.ToString(), "--workers", workers.ToString(), "--seed", "1"];
        object parsed = parse.Invoke(null, [args])!;
        // Tuple element names do not exist at run time, so the options are read as the field
        // Item1; null there means refusal.
        object options = parsed.GetType().GetField("Item1")!.GetValue(parsed) ?? throw new InvalidOperationException("the program refused the options");
        var run = desktop.GetType("Brisolo.Desktop.Hosting.Headless.HeadlessRun", throwOnError: true)!.GetMethod("Run")!;
        var output = new StringWriter();
        int code = 0;
        // Loading and parsing stay outside the measurement, but JIT compilation during Run counts.
        var measure = SimulationBenchmark.Timed(matches, () => code = (int)run.Invoke(null, [options, output])!);
        // Keeps the last 2000 characters; Min stops a 300-character output from being sliced out
        // of range.
        if (code != 0) throw new InvalidOperationException($"{desktopDll}: the headless run failed:\n{output.ToString()[^Math.Min(2000, output.ToString().Length)..]}");
        return measure;
    }

    private sealed class ProgramContext(string mainAssembly) : AssemblyLoadContext($"program {mainAssembly}")
    {
        private readonly AssemblyDependencyResolver resolver = new(mainAssembly);

        /// <summary>
        /// Null falls back to the default context, so framework types such as the StringWriter
        /// given to Run keep one identity.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;

        /// <summary>
        /// Zero leaves the library to the runtime's default probing.
        /// </summary>
        protected override IntPtr LoadUnmanagedDll(string name) =>
            resolver.ResolveUnmanagedDllToPath(name) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
    }
}
