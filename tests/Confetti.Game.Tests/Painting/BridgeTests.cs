/*
 * Checks the bridge that carries drawing operations to a canvas object by method name with boxed
 * arguments. Most tests swap in a recording canvas through its registered class name, call the
 * drawing, then read what the canvas wrote down. Others call an object made by the bridge
 * directly, to pin down which classes, argument kinds and result kinds are refused and what the
 * error must say. Registration has to come before an object of that name is made.
 */
using Confetti.Engine;
using PlenkoProject.PluginDrawing;
// The drawing board's tests own the name Drawing in this project.
using Bridge = PlenkoProject.PluginDrawing.Drawing;

namespace Confetti.Game.Tests.Painting;

public class BridgeTests
{
    /// <summary>
    /// The test framework makes a new instance of this class for each case, so the recording class
    /// is registered, and its list for this thread emptied, before every test body.
    /// </summary>
    public BridgeTests() => RecordingCanvas.Register();

    /// <summary>
    /// The screen height goes in as a function, so the drawing can ask for it when it needs it. The
    /// cast fails at once if the bridge made any other kind of canvas.
    /// </summary>
    private static (Bridge Drawing, RecordingCanvas Canvas) Open(int screenHeight = 720)
    {
        var d = new Bridge(RecordingCanvas.Name, () => screenHeight);
        return (d, (RecordingCanvas)d.CanvasObject.Instance);
    }

    /// <summary>
    /// Each row holds a label for the switch below, the method name expected on the canvas, and the
    /// expected boxed arguments. The literal suffixes matter: 60f is a float, 30 an int. The final
    /// 0.9f of the start row is not passed by the test; the drawing works it out for a screen 720
    /// high, and 720 / 800 is 0.9.
    /// </summary>
    public static TheoryData<string, string, object[]> Operations => new()
    {
        { "start", "initPaint", new object[] { 0.25f, 0.5f, 0.75f, 1f, 30, 5, 0.9f } },
        { "bitmap", "addBitmap", new object[] { -3, 17, new byte[] { 1, 2, 3 }, 42 } },
        { "down", "touchDown", new object[] { 1.5f, 2.25f } },
        { "drag", "touchDragg", new object[] { 3.5f, 4.25f } },
        { "up", "touchUp", new object[] { 5.5f, 6.25f } },
        { "colour", "setColor", new object[] { 1f, 0f, 0.5f, 0.25f } },
        { "width", "setStrokeWidth", new object[] { 60f } },
        { "filled", "isFilledOn", new object[] { 2, 0.8f } },
        { "fill", "fillColor", new object[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_one_call_by_name_with_the_contract_s_boxed_kinds(string op, string method, object[] expected)
    {
        var (d, canvas) = Open(screenHeight: 720);
        switch (op)
        {
            case "start": d.f_Start(new Color(0.25f, 0.5f, 0.75f, 1f), 30, 5); break;
            case "bitmap": d.f_AddBitmap(-3, 17, new byte[] { 1, 2, 3 }, 42); break;
            case "down": d.f_TouchDown(1.5f, 2.25f); break;
            case "drag": d.f_TouchDragg(3.5f, 4.25f); break;
            case "up": d.f_TouchUp(5.5f, 6.25f); break;
            case "colour": d.f_SetColor(new Color(1f, 0f, 0.5f, 0.25f)); break;
            case "width": d.f_SetStrokeWidth(60f); break;
            case "filled": Assert.True(d.f_FilledOn(2, 0.8f)); break;
            case "fill": d.f_FillColor(3); break;
        }
        // Exactly one call may arrive, so an operation split in two or sent twice fails here.
        var call = Assert.Single(canvas.Calls);
        Assert.Equal(method, call.Method);
        // Kinds are compared before values, so an int sent where a float belongs is reported as a
        // wrong type rather than as a puzzling unequal number.
        Assert.Equal(expected.Select(e => e.GetType()), call.Args.Select(a => a!.GetType()));
        Assert.Equal(expected, call.Args);
    }

    [Fact]
    public void The_filled_answer_is_the_canvas_s_own()
    {
        var (d, canvas) = Open();
        // The recording canvas answers true by default, which the table above relies on. Turning
        // it to false shows that the drawing passes the answer on instead of making up its own.
        canvas.FilledAnswer = false;
        Assert.False(d.f_FilledOn(0, 0.8f));
    }

    [Fact]
    public void Each_drawing_makes_its_own_canvas_object()
    {
        Open();
        Open();
        // The count of 2 depends on the constructor having emptied the list for this thread.
        Assert.Equal(2, RecordingCanvas.Made.Count);
        Assert.NotSame(RecordingCanvas.Made[0], RecordingCanvas.Made[1]);
    }

    [Fact]
    public void The_built_in_canvas_is_known_by_its_name()
    {
        var d = new Bridge(Bridge.DefaultCanvasClass, () => 800);
        Assert.IsType<Canvas>(d.CanvasObject.Instance);
        Assert.Equal("PlenkoProject.PluginDrawing.Canvas", d.CanvasObject.ClassName);
    }

    /// <summary>
    /// Each row gives a reason, the method called, the bad arguments, and the pieces of text the
    /// error must contain. Arguments are counted from 1 in the message: { 1, 2f } for touchDown
    /// goes wrong at argument 1. No number is widened, so even an int is refused for a float.
    /// </summary>
    public static TheoryData<string, string, object?[], string[]> BadCalls => new()
    {
        { "no such method", "wipeAll", new object?[] { 1 }, new[] { "wipeAll" } },
        { "int where float goes", "touchDown", new object?[] { 1, 2f }, new[] { "touchDown", "argument 1 is int, expected float" } },
        { "double where float goes", "setStrokeWidth", new object?[] { 30.0 }, new[] { "setStrokeWidth", "double" } },
        { "too few", "isFilledOn", new object?[] { 1 }, new[] { "isFilledOn", "takes 2" } },
        { "too many", "fillColor", new object?[] { 1, 2 }, new[] { "fillColor", "takes 1" } },
        { "null for a number", "fillColor", new object?[] { null }, new[] { "fillColor", "null" } },
        { "a colour object", "setColor", new object?[] { Color.White, 1f, 1f, 1f }, new[] { "setColor", "Color" } },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_outside_the_contract_names_the_class_and_method(string why, string method, object?[] args, string[] mentions)
    {
        var canvas = ObjectBridge.Create(Canvas.ClassName);
        var ex = Assert.Throws<BridgeException>(() => canvas.Call(method, args));
        Assert.Equal(Canvas.ClassName, ex.ClassName);
        Assert.Equal(method, ex.MethodName);
        Assert.Contains(Canvas.ClassName, ex.Message);
        foreach (var m in mentions) Assert.Contains(m, ex.Message);
        // The reason only labels the case in the test's name; nothing else depends on it.
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Asking_for_the_wrong_result_kind_is_refused()
    {
        var canvas = ObjectBridge.Create(Canvas.ClassName);
        // The call without a result type is refused because the method does return something; the
        // second call is refused for the opposite reason.
        var ex = Assert.Throws<BridgeException>(() => canvas.Call("isFilledOn", 0, 0.5f)); // gives bool
        Assert.Contains("bool", ex.Message);
        ex = Assert.Throws<BridgeException>(() => canvas.Call<bool>("fillColor", 0)); // gives nothing
        Assert.Contains("fillColor", ex.Message);
    }

    /// <summary>
    /// Names must match exactly: the built-in canvas's own name in lower case is refused, and so is
    /// a real class that was not registered.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("PlenkoProject.PluginDrawing.Drawing")]
    [InlineData("plenkoproject.plugindrawing.canvas")]
    [InlineData("")]
    public void Only_registered_classes_can_be_made(string name)
    {
        var ex = Assert.Throws<BridgeException>(() => new Bridge(name, () => 720));
        Assert.Equal(name, ex.ClassName);
        Assert.Contains($"'{name}'", ex.Message);
        Assert.Contains(Canvas.ClassName, ex.Message); // the message lists what is known
    }

    private sealed class Unbridgeable
    {
        /// <summary>
        /// A colour object is not a kind that can cross the bridge, which is why the contract sends
        /// four floats instead.
        /// </summary>
        [BridgeMethod("paint")] public void Paint(Color c) { }
    }

    [Fact]
    public void A_class_whose_methods_cannot_cross_is_refused_when_registered()
    {
        var ex = Assert.Throws<ArgumentException>(() => ObjectBridge.Register("Tests.Unbridgeable", () => new Unbridgeable()));
        Assert.Contains("paint", ex.Message);
        // A refused class must leave no trace, or a later create could still find it.
        Assert.False(ObjectBridge.IsRegistered("Tests.Unbridgeable"));
    }

    private sealed class Failing
    {
        [BridgeMethod("fail")] public int Fail(int code) => throw new InvalidOperationException($"failed with {code}");
    }

    [Fact]
    public void A_bridge_method_s_own_failure_reaches_the_caller_as_it_was_thrown()
    {
        ObjectBridge.Register("Tests.Failing", () => new Failing());
        var obj = ObjectBridge.Create("Tests.Failing");
        // Assert.Throws accepts only this exact type, so a reflection wrapper or a BridgeException
        // around the failure would fail the test.
        var ex = Assert.Throws<InvalidOperationException>(() => obj.Call<int>("fail", 7));
        Assert.Equal("failed with 7", ex.Message);
    }
}
