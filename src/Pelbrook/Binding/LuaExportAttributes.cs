namespace Pelbrook;

/// <summary>
/// Marks a static partial class as an export list: its <see cref="LuaClassAttribute"/> and
/// <see cref="LuaCallbackAttribute"/> lines, in order, say what scripts see. The binding's generator adds a
/// <c>Register(LuaState)</c> method that registers them in that order.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LuaExportListAttribute : Attribute { }

/// <summary>One exported host class (or enum) of an export list.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaClassAttribute : Attribute
{
    public LuaClassAttribute(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>Dotted module path from the global table; empty for the global module.</summary>
    public string Module { get; set; } = "";

    /// <summary>The class's name in its module; defaults to the type's name.</summary>
    public string? Name { get; set; }

    /// <summary>The name used in error texts; defaults to module + "." + name (name alone in the global module).</summary>
    public string? FullName { get; set; }

    /// <summary>The members to export, inherited ones included; null exports every public member the type declares.</summary>
    public string[]? Members { get; set; }

    /// <summary>Members left out of an all-public export.</summary>
    public string[]? Exclude { get; set; }

    /// <summary>
    /// Registered when a script first uses the class (<c>require "Engine.RenderTexture"</c>, or a first read of
    /// <c>Engine.RenderTexture</c>) instead of at start-up: it waits under <c>package.preload</c> by its full name.
    /// </summary>
    public bool OnFirstUse { get; set; }
}

/// <summary>
/// One callback kind: scripts may pass Lua functions where a host member expects <see cref="Type"/>, and
/// construct one explicitly with <c>Module.Name(func [, self])</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaCallbackAttribute : Attribute
{
    public LuaCallbackAttribute(Type delegateType) => Type = delegateType;

    public Type Type { get; }

    /// <summary>The module of the constructor function; defaults to the delegate's namespace.</summary>
    public string? Module { get; set; }

    /// <summary>The constructor function's name; defaults to the delegate's name with its type arguments, e.g. Action_int.</summary>
    public string? Name { get; set; }
}
