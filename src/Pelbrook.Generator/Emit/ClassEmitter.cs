using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using static Pelbrook.Generator.Literals;

namespace Pelbrook.Generator;

/// <summary>Writes one exported class: its registration block and the entry points of its members.</summary>
internal sealed class ClassEmitter
{
    private readonly CodeWriter _startRegister;
    private readonly CodeWriter _functions;
    private CodeWriter _register;
    private readonly MethodEmitter _methods;
    private PropertyEmitter _properties;

    public ClassEmitter(CodeWriter register, CodeWriter functions)
    {
        _startRegister = _register = register;
        _functions = functions;
        _methods = new MethodEmitter(functions);
        _properties = new PropertyEmitter(register, functions);
    }

    public void Class(ClassExport cls)
    {
        if (!cls.OnFirstUse)
        {
            Block(cls);
            return;
        }
        // Registered by a loader under package.preload: the block goes into a method of its own, which the loader
        // entry runs guarded and answers with the class table.
        string id = $"C{cls.Index}_FirstUse";
        var block = new CodeWriter(depth: 2);
        _register = block;
        _properties = new PropertyEmitter(block, _functions);
        Block(cls);
        _register = _startRegister;
        _properties = new PropertyEmitter(_startRegister, _functions);
        _startRegister.Line($"state.RegisterOnFirstUse({Lit(cls.FullName)}, &{id});");
        _functions.Blank();
        _functions.Line(MethodEmitter.Entry);
        _functions.Open($"private static int {id}(nint L)");
        _functions.Open("try");
        _functions.Line("var state = global::Pelbrook.LuaState.Of(L);");
        _functions.Open("if (!state.IsRegistered(typeof(" + Full(cls.Type) + ")))");
        _functions.Append(block);
        _functions.Line("state.LinkClasses();");
        _functions.Close();
        _functions.Line($"state.PushModule({Lit(cls.FullName)});");
        _functions.Line("return 1;");
        _functions.Close();
        _functions.Open("catch (global::System.Exception e)");
        _functions.Line("return LR.Exception(L, e);");
        _functions.Close();
        _functions.Close();
    }

    private void Block(ClassExport cls)
    {
        string c = "c" + cls.Index;
        _register.Open();
        _register.Line($"var {c} = state.BeginClass(typeof({Full(cls.Type)}), {Lit(cls.Module)}, {Lit(cls.Name)}, {Lit(cls.FullName)}, "
            + $"{Bool(cls.IsComponent)}, {Bool(cls.HasInstances)});");
        foreach (IFieldSymbol f in cls.EnumValues)
            _register.Line($"{c}.Constant({Lit(f.Name)}, {Number(f.ConstantValue)});");
        if (cls.Constructors.Count > 0)
            Function(c, "New", $"C{cls.Index}_New", cls.Constructors, cls, isConstructor: true);
        foreach (string name in cls.MethodOrder)
            Function(c, name, $"C{cls.Index}_{Identifier(name)}", cls.Methods[name], cls, isConstructor: false);
        if (cls.Indexer != null)
            Indexer(cls.Indexer, cls, c);
        foreach (ISymbol p in cls.Properties)
            _properties.Property(p, cls, c);
        foreach (IFieldSymbol f in cls.Constants)
            _register.Line($"{c}.Constant({Lit(f.Name)}, {Constant(f.ConstantValue)});");
        _register.Line($"{c}.End();");
        _register.Close();
    }

    private void Function(string c, string name, string id, List<IMethodSymbol> overloads, ClassExport cls, bool isConstructor)
    {
        _methods.Group(id, name, overloads, cls, isConstructor);
        _register.Line($"{c}.Function({Lit(name)}, &{id});");
    }

    /// <summary>
    /// An indexer crosses twice: as the methods get_Item and set_Item, and as the element accessors the class
    /// machinery calls for a number key (<c>list[0]</c>), whose errors point at the script line that indexed.
    /// An index the host rejects as out of range is the arguments' fault, not a host failure.
    /// </summary>
    private void Indexer(IPropertySymbol indexer, ClassExport cls, string c)
    {
        var accessors = new List<(IMethodSymbol Method, string Name, string Element)>();
        if (indexer.GetMethod is { DeclaredAccessibility: Accessibility.Public } get)
            accessors.Add((get, "get_Item", IndexerNames.ElementGetter));
        if (indexer.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } set && !cls.IsStruct)
            accessors.Add((set, "set_Item", IndexerNames.ElementSetter));
        var methodGuard = new Guard("LR.Exception(L, e)", outOfRangeFails: true);
        var elementGuard = new Guard("LR.PropertyException(L, e)", outOfRangeFails: true);
        foreach (var (method, name, element) in accessors)
        {
            var overloads = new List<IMethodSymbol> { method };
            string id = $"C{cls.Index}_{name}_indexer";
            _methods.Group(id, name, overloads, cls, false, MethodEmitter.InvalidArguments(cls, name, false), methodGuard);
            _register.Line($"{c}.Function({Lit(name)}, &{id});");
            string elementId = $"C{cls.Index}_{name}_element";
            string elementFail = $"LR.ErrorAt(L, {Lit("invalid arguments to method: " + cls.FullName + "." + name)}, LR.PropertyLevel)";
            _methods.Group(elementId, name, overloads, cls, false, elementFail, elementGuard);
            _register.Line($"{c}.Function({Lit(element)}, &{elementId});");
        }
    }
}

/// <summary>The class-table names under which the class machinery finds a class's element accessors.</summary>
internal static class IndexerNames
{
    public const string ElementGetter = ".getitem";
    public const string ElementSetter = ".setitem";
}
