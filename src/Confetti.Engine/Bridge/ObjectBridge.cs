using System.Reflection;

namespace Confetti.Engine;

/// <summary>Marks a public instance method of a bridge class as callable by <paramref name="name"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BridgeMethodAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A bridge call that cannot be made: unknown class, unknown method, wrong arguments or result.</summary>
public sealed class BridgeException(string className, string? methodName, string message) : Exception(message)
{
    public string ClassName { get; } = className;
    public string? MethodName { get; } = methodName;
}

/// <summary>
/// The desktop's stand-in for a platform object bridge: objects are made by class name and called by
/// method name with boxed arguments. Only classes registered here can be made, so a class name read
/// from settings picks among known classes and never loads a type. Arguments must have exactly the
/// parameter's kind (a boxed int is not a float), as across a real platform bridge.
/// </summary>
public static class ObjectBridge
{
    /// <summary>Kinds that may cross the bridge, as parameters or results.</summary>
    private static readonly HashSet<Type> s_kinds = new()
    {
        typeof(int), typeof(long), typeof(float), typeof(double), typeof(bool), typeof(string), typeof(byte[]),
    };

    private static readonly Dictionary<string, BridgeClass> s_classes = new(StringComparer.Ordinal);

    /// <summary>Allows <paramref name="className"/> to be made with <paramref name="create"/>; a second registration replaces the first.</summary>
    public static void Register<T>(string className, Func<T> create) where T : class
    {
        if (string.IsNullOrWhiteSpace(className)) throw new ArgumentException("A bridge class needs a name.", nameof(className));
        ArgumentNullException.ThrowIfNull(create);
        var cls = new BridgeClass(className, typeof(T), create, MethodsOf(className, typeof(T)));
        lock (s_classes) s_classes[className] = cls;
    }

    public static bool IsRegistered(string? className)
    {
        if (className is null) return false;
        lock (s_classes) return s_classes.ContainsKey(className);
    }

    public static IReadOnlyList<string> RegisteredClasses
    {
        get { lock (s_classes) return s_classes.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>A new object of the registered class <paramref name="className"/>, made with no arguments.</summary>
    public static BridgeObject Create(string? className)
    {
        BridgeClass? cls;
        lock (s_classes) s_classes.TryGetValue(className ?? "", out cls);
        if (cls is null)
            throw new BridgeException(className ?? "", null, $"Bridge class '{className}' is not known (known: {string.Join(", ", RegisteredClasses)}).");
        object target;
        try { target = cls.Create() ?? throw new InvalidOperationException("the factory gave nothing"); }
        catch (Exception ex) when (ex is not BridgeException)
        {
            throw new BridgeException(cls.Name, null, $"Bridge class '{cls.Name}' could not be made: {ex.Message}");
        }
        return new BridgeObject(cls, target);
    }

    internal static string KindName(Type? t) => t is null ? "null" : t == typeof(byte[]) ? "byte[]" : t == typeof(void) ? "void" : t.Name switch
    {
        "Int32" => "int", "Int64" => "long", "Single" => "float", "Double" => "double", "Boolean" => "bool", "String" => "string", var n => n,
    };

    private static Dictionary<string, BridgeMethod> MethodsOf(string className, Type type)
    {
        var methods = new Dictionary<string, BridgeMethod>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.GetCustomAttribute<BridgeMethodAttribute>() is not { } attr) continue;
            var ps = m.GetParameters().Select(p => p.ParameterType).ToArray();
            foreach (var p in ps.Append(m.ReturnType))
                if (p != typeof(void) && !s_kinds.Contains(p))
                    throw new ArgumentException($"{className}.{attr.Name} uses {KindName(p)}, which cannot cross the bridge.");
            if (!methods.TryAdd(attr.Name, new BridgeMethod(attr.Name, ps, m.ReturnType, InvokerOf(m))))
                throw new ArgumentException($"{className} has two methods named '{attr.Name}'.");
        }
        return methods;
    }

    /// <summary>(target, args) → result. The invoker is made once per method and, unlike <c>MethodInfo.Invoke</c>,
    /// lets the method's own exceptions through unwrapped.</summary>
    private static Func<object, object?[], object?> InvokerOf(MethodInfo m)
    {
        var invoker = MethodInvoker.Create(m);
        return (target, args) => invoker.Invoke(target, args.AsSpan());
    }

    internal sealed record BridgeClass(string Name, Type Type, Func<object> Create, Dictionary<string, BridgeMethod> Methods);

    internal sealed record BridgeMethod(string Name, Type[] Parameters, Type Result, Func<object, object?[], object?> Invoke)
    {
        public string Signature => $"{Name}({string.Join(", ", Parameters.Select(KindName))}) → {KindName(Result)}";
    }
}

/// <summary>One object made through <see cref="ObjectBridge"/>; calls go by method name with boxed arguments.</summary>
public sealed class BridgeObject
{
    private readonly ObjectBridge.BridgeClass _class;

    internal BridgeObject(ObjectBridge.BridgeClass cls, object target)
    {
        _class = cls;
        Instance = target;
    }

    public string ClassName => _class.Name;

    /// <summary>The object behind the bridge (tests and tools look at it; game code only calls).</summary>
    public object Instance { get; }

    /// <summary>Calls a method that gives nothing back.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, typeof(void), args);

    /// <summary>Calls a method whose result is of kind <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[] args) => (T)Invoke(method, typeof(T), args)!;

    private object? Invoke(string method, Type expected, object?[]? args)
    {
        args ??= new object?[] { null };
        if (!_class.Methods.TryGetValue(method ?? "", out var m))
            throw Fail(method, $"{_class.Name} has no method '{method}'.");
        if (args.Length != m.Parameters.Length)
            throw Fail(method, $"{_class.Name}.{method} takes {m.Parameters.Length} argument(s) ({Kinds(m.Parameters)}), not {args.Length} ({ArgKinds(args)}).");
        for (int i = 0; i < args.Length; i++)
        {
            var p = m.Parameters[i];
            var a = args[i];
            bool fits = a is null ? !p.IsValueType : a.GetType() == p;
            if (!fits)
                throw Fail(method, $"{_class.Name}.{method}: argument {i + 1} is {ObjectBridge.KindName(a?.GetType())}, expected {ObjectBridge.KindName(p)} ({m.Signature}).");
        }
        if (m.Result != expected)
            throw Fail(method, $"{_class.Name}.{method} gives {ObjectBridge.KindName(m.Result)}, but {ObjectBridge.KindName(expected)} was asked for.");
        return m.Invoke(Instance, args);
    }

    private static string Kinds(IEnumerable<Type> ts) => string.Join(", ", ts.Select(ObjectBridge.KindName));
    private static string ArgKinds(object?[] args) => string.Join(", ", args.Select(a => ObjectBridge.KindName(a?.GetType())));

    private BridgeException Fail(string? method, string message) => new(_class.Name, method, message);

    public override string ToString() => $"bridge object {_class.Name}";
}
