using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Confetti.Desktop;

/// <summary>
/// MonoGame calls SDL and OpenGL through about two hundred delegate types, and the runtime makes each one's
/// marshalling stub the first time it is called, a little time each that adds up, on the window's thread
/// while the window and the first frame wait. This makes them beforehand on another thread, by
/// calling each kind once through a C function that takes nothing and does nothing (<c>getpid</c>): the
/// stubs are kept per delegate type, so MonoGame's own calls find them made. Only delegates whose arguments
/// and result are plain numbers, pointers or strings are called; the rest are left to MonoGame. A program
/// compiled ahead of time (the player's build) has its stubs already and skips this, as do 32-bit processes
/// and systems other than Linux and macOS.
/// </summary>
public static unsafe class InteropWarmUp
{
    /// <summary>Whether <see cref="Run"/> has anything to do in this process.</summary>
    public static bool Worthwhile =>
        RuntimeFeature.IsDynamicCodeCompiled && Environment.Is64BitProcess && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    /// <summary>Makes the stubs now (the window's start calls it on another thread); does nothing where not <see cref="Worthwhile"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Never runs when compiled ahead of time (see Worthwhile).")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Never runs when compiled ahead of time (see Worthwhile).")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Never runs when compiled ahead of time (see Worthwhile).")]
    public static void Run()
    {
        if (!Worthwhile) return;
        try
        {
            IntPtr nothing = NothingFunction();
            if (nothing == IntPtr.Zero) return;
            Type?[] types;
            try { types = typeof(Game).Assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            // SDL's first: the window's thread starts SDL before it makes the OpenGL context.
            foreach (var type in types.Where(IsNativeCallback).OrderBy(t => t!.FullName!.Contains("OpenGL", StringComparison.Ordinal) ? 1 : 0))
            {
                if (!CanCallThroughNothing(type!)) continue;
                var invoke = type!.GetMethod("Invoke")!;
                try
                {
                    var call = Marshal.GetDelegateForFunctionPointer(nothing, type);
                    call.DynamicInvoke(invoke.GetParameters().Select(p => Default(p.ParameterType)).ToArray());
                }
                catch (Exception)
                {
                    // One kind that cannot be made ahead is made by MonoGame's first call.
                }
            }
        }
        catch (Exception)
        {
            // Only ever an early start: MonoGame makes whatever is missing itself.
        }
    }

    private static IntPtr NothingFunction()
    {
        string libc = OperatingSystem.IsMacOS() ? "libSystem.dylib" : "libc.so.6";
        return NativeLibrary.TryLoad(libc, out var lib) && NativeLibrary.TryGetExport(lib, "getpid", out var fn) ? fn : IntPtr.Zero;
    }

    private static bool IsNativeCallback(Type? t) =>
        t is not null && typeof(Delegate).IsAssignableFrom(t) && t.GetCustomAttribute<UnmanagedFunctionPointerAttribute>() is not null;

    /// <summary>Whether a call of this delegate type through a function that ignores everything is harmless.</summary>
    internal static bool CanCallThroughNothing(Type delegateType) =>
        delegateType.GetMethod("Invoke") is { } invoke && !delegateType.ContainsGenericParameters
        && PlainResult(invoke.ReturnType) && invoke.GetParameters().All(p => PlainArgument(p.ParameterType));

    // Kinds the stub hands back as they come: no memory behind a result the dummy call never filled in.
    private static bool PlainResult(Type t) => t == typeof(void) || t.IsPrimitive || t.IsEnum || t.IsPointer;

    // Kinds the stub passes without needing anything back: numbers and pointers (also by reference, to a
    // local left as it was), strings and number arrays going in (null here).
    private static bool PlainArgument(Type t)
    {
        if (t.IsByRef) return PlainResult(t.GetElementType()!);
        return PlainResult(t) && t != typeof(void) || t == typeof(string) || (t.IsArray && t.GetElementType()!.IsPrimitive);
    }

    private static object? Default(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        if (t.IsPointer) return Pointer.Box(null, t);
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }
}
