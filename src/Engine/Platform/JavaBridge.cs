namespace Engine;

/// <summary>
/// The engine's bridge to the Java side of an Android build: objects made by class name, methods and static
/// methods called by name with a list of arguments (texts as Java strings, ints boxed), fields read by name.
/// Results are a text (or null), a boolean, a 64-bit integer or another Java object. A failing call (no such
/// class, method or field, or a Java exception) raises <see cref="JavaException"/>.
/// </summary>
public interface IJavaBridge
{
    IJavaObject NewObject(string className, params object?[] args);

    object? CallStatic(string className, string method, params object?[] args);

    object? GetStatic(string className, string field);
}

/// <summary>One object of the Java side.</summary>
public interface IJavaObject
{
    string ClassName { get; }

    object? Call(string method, params object?[] args);

    object? Get(string field);
}

/// <summary>A call the Java side could not serve.</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>The engine's Android player class, whose static field holds the current activity.</summary>
public static class JavaPlayer
{
    public const string ClassName = "com.zorv.engine.GamePlayerActivity";
    public const string CurrentActivityField = "currentActivity";
}
