using System.Diagnostics;
using System.Reflection;
using Xunit;
using Xunit.Sdk;

namespace Confetti.TestRunner;

/// <summary>
/// <c>Confetti.TestRunner CLASS...</c> runs every fact and theory case of the named test classes of the engine
/// tests, one at a time, and ends with xunit's own closing count; the exit code is 1 when any failed. It knows
/// what those classes use (facts, theories with inline or member data, a fresh instance per case, disposal),
/// not all of xunit. The tests' child processes come back here (<c>--cache-writer</c>), so that they are
/// Windows programs too.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--cache-writer")
            return (int)typeof(Confetti.Engine.Tests.RasterCacheTests).Assembly.EntryPoint!.Invoke(null, new object[] { args })!;
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Confetti.TestRunner CLASS...   (test classes of Confetti.Engine.Tests, by name)");
            return 2;
        }
        Environment.SetEnvironmentVariable("CONFETTI_TEST_HOST", Environment.ProcessPath);
        var assembly = typeof(Confetti.Engine.Tests.RasterCacheTests).Assembly;
        int passed = 0, failed = 0, skipped = 0;
        foreach (var name in args)
        {
            var type = assembly.GetTypes().SingleOrDefault(t => t.Name == name);
            if (type is null) { Console.Error.WriteLine($"no test class {name}"); return 2; }
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance).OrderBy(m => m.MetadataToken))
            {
                var fact = method.GetCustomAttribute<FactAttribute>();
                if (fact is null) continue;
                if (fact.Skip is not null) { skipped++; continue; }
                var cases = fact is TheoryAttribute
                    ? method.GetCustomAttributes<DataAttribute>().SelectMany(d => d.GetData(method)).ToList()
                    : new List<object[]> { Array.Empty<object>() };
                foreach (var arguments in cases)
                {
                    string label = $"{type.Name}.{method.Name}({string.Join(", ", arguments.Select(a => a?.ToString()?.ReplaceLineEndings(" ")))})";
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        // A case that hangs fails the run at once rather than holding CI until its time runs out.
                        var run = Task.Factory.StartNew(() => Run(type, method, arguments), TaskCreationOptions.LongRunning);
                        if (!run.Wait(CaseLimit))
                        {
                            Console.WriteLine($"  FAILED {label}: still running after {CaseLimit.TotalSeconds:0} s");
                            Console.WriteLine($"{passed} passed, {failed + 1} failed, {skipped} skipped");
                            Console.Out.Flush();
                            Environment.Exit(1);
                        }
                        run.GetAwaiter().GetResult();
                        passed++;
                        Console.WriteLine($"  passed {label} [{clock.ElapsedMilliseconds} ms]");
                    }
                    catch (Exception ex)
                    {
                        failed++;
                        while (ex is TargetInvocationException or AggregateException && ex.InnerException is { } inner) ex = inner;
                        Console.WriteLine($"  FAILED {label} [{clock.ElapsedMilliseconds} ms]: {ex.GetType().Name}: {ex.Message}");
                    }
                }
            }
        }
        Console.WriteLine($"{passed} passed, {failed} failed, {skipped} skipped");
        return failed == 0 && passed > 0 ? 0 : 1;
    }

    private static readonly TimeSpan CaseLimit = TimeSpan.FromMinutes(3);

    private static void Run(Type type, MethodInfo method, object[] arguments)
    {
        var instance = Activator.CreateInstance(type)!;
        try
        {
            if (method.Invoke(instance, arguments) is Task task) task.GetAwaiter().GetResult();
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}
