/*
 * Stands in for the real canvas in tests: each bridge method adds its name and arguments to a list
 * instead of painting. A test registers it, has a drawing create one by name, then finds it
 * through the list of canvases made. That list belongs to the current world, or to the thread when
 * there is none, which keeps tests running side by side apart.
 */
using Confetti.Engine;

namespace Confetti.Game.Tests.Painting;

/// <summary>A canvas with the painting contract's methods that only writes down what it was asked.</summary>
public sealed class RecordingCanvas
{
    public const string Name = "Tests.RecordingCanvas";

    private static readonly PerWorld<List<RecordingCanvas>> s_made = new();

    [ThreadStatic] private static List<RecordingCanvas>? t_made;

    /// <summary>The canvases made in the world of this test's party (or on this thread, with no world), in order.</summary>
    public static List<RecordingCanvas> Made
    {
        get
        {
            if (World.Current is not { } world) return t_made ??= new List<RecordingCanvas>();
            // The per-world table is shared by all threads, so looking up and adding must be one
            // step. The lock does not cover later use of the returned list.
            lock (s_made)
            {
                if (s_made.In(world) is not { } made) s_made.Set(world, made = new List<RecordingCanvas>());
                return made;
            }
        }
    }

    public readonly List<(string Method, object?[] Args)> Calls = new();
    public bool FilledAnswer = true;

    public static void Register()
    {
        // Only the thread's list can hold canvases from an earlier test; a world's list starts
        // empty with the world.
        if (World.Current is null) Made.Clear();
        // The list is looked up when a canvas is made, not when the class is registered, so the
        // canvas lands with the world current at that moment.
        ObjectBridge.Register(Name, () => { var c = new RecordingCanvas(); Made.Add(c); return c; });
    }

    private void Note(string method, params object?[] args) => Calls.Add((method, args));

    [BridgeMethod("initPaint")] public void InitPaint(float r, float g, float b, float a, int d, int mode, float unit) => Note("initPaint", r, g, b, a, d, mode, unit);
    [BridgeMethod("addBitmap")] public void AddBitmap(int x, int y, byte[] png, int handle) => Note("addBitmap", x, y, png, handle);
    [BridgeMethod("touchDown")] public void TouchDown(float x, float y) => Note("touchDown", x, y);
    [BridgeMethod("touchDragg")] public void TouchDragg(float x, float y) => Note("touchDragg", x, y);
    [BridgeMethod("touchUp")] public void TouchUp(float x, float y) => Note("touchUp", x, y);
    [BridgeMethod("setColor")] public void SetColor(float r, float g, float b, float a) => Note("setColor", r, g, b, a);
    [BridgeMethod("setStrokeWidth")] public void SetStrokeWidth(float w) => Note("setStrokeWidth", w);
    /// <summary>
    /// The question is noted like any other call, then answered with whatever the test has set.
    /// </summary>
    [BridgeMethod("isFilledOn")] public bool IsFilledOn(int index, float value) { Note("isFilledOn", index, value); return FilledAnswer; }
    [BridgeMethod("fillColor")] public void FillColor(int index) => Note("fillColor", index);

    /// <summary>
    /// The result is lazy: calls recorded before it is enumerated are included too.
    /// </summary>
    public IEnumerable<(string Method, object?[] Args)> Of(string method) => Calls.Where(c => c.Method == method);
}
