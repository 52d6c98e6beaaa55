namespace PlenkoProject.PluginDrawing;

/// <summary>
/// Wraps one painting canvas object made through the object bridge. Every operation is exactly one
/// call on it, by method name, with the arguments boxed in the kinds the canvas expects.
/// </summary>
public sealed class Drawing
{
    public const string DefaultCanvasClass = Canvas.ClassName;

    // The canvas that ships with the game is always there to be chosen by name.
    static Drawing() => RegisterBuiltInCanvas();

    public static void RegisterBuiltInCanvas() => ObjectBridge.Register(Canvas.ClassName, static () => new Canvas());

    private readonly BridgeObject _androidJavaObject;
    private readonly Func<int> _screenHeight;

    /// <param name="canvasClass">the canvas's class name; it must be registered with the bridge</param>
    /// <param name="screenHeight">the screen height in pixels, read when the canvas starts</param>
    /// <exception cref="BridgeException">the class is not known to the bridge</exception>
    public Drawing(string canvasClass = DefaultCanvasClass, Func<int>? screenHeight = null)
    {
        _screenHeight = screenHeight ?? (static () => World.Current?.Camera.PixelHeight ?? 800);
        _androidJavaObject = ObjectBridge.Create(canvasClass);
    }

    /// <summary>The bridge object (tests look at the canvas behind it).</summary>
    public BridgeObject CanvasObject => _androidJavaObject;

    public void f_Start(Color color, int diameter, int idDraw) =>
        _androidJavaObject.Call("initPaint", color.R, color.G, color.B, color.A, diameter, idDraw, _screenHeight() / 800f);

    public void f_AddBitmap(int x, int y, byte[] bitmapArray, int textureHandle) =>
        _androidJavaObject.Call("addBitmap", x, y, bitmapArray, textureHandle);

    /// <summary>Places picture <paramref name="index"/> tilted or scaled: lower-left corner and one pixel's steps, in reference units.</summary>
    public void f_PlaceBitmap(int index, float x, float y, float ux, float uy, float vx, float vy) =>
        _androidJavaObject.Call("placeBitmap", index, x, y, ux, uy, vx, vy);

    public void f_TouchDown(float x, float y) => _androidJavaObject.Call("touchDown", x, y);

    public void f_TouchDragg(float x, float y) => _androidJavaObject.Call("touchDragg", x, y);

    public void f_TouchUp(float x, float y) => _androidJavaObject.Call("touchUp", x, y);

    public void f_SetColor(Color color) => _androidJavaObject.Call("setColor", color.R, color.G, color.B, color.A);

    public void f_SetStrokeWidth(float width) => _androidJavaObject.Call("setStrokeWidth", width);

    public bool f_FilledOn(int index, float value) => _androidJavaObject.Call<bool>("isFilledOn", index, value);

    public void f_FillColor(int index) => _androidJavaObject.Call("fillColor", index);
}
