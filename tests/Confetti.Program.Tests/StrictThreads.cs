using System.Runtime.CompilerServices;
using Confetti.Engine;

namespace Confetti.AppTests;

internal static class StrictThreads
{
    // A world touched from a thread that does not own it fails the test that did it, in Release too.
    [ModuleInitializer]
    internal static void TurnOn() => World.StrictThreads = true;
}
