using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator;

/// <summary>One export list: its classes and callback kinds in list order, as scripts will see them.</summary>
internal sealed class ExportList
{
    public ExportList(INamedTypeSymbol symbol)
    {
        Symbol = symbol;
    }

    public INamedTypeSymbol Symbol { get; }
    public string Name => Symbol.Name;
    public readonly List<ClassExport> Classes = new();
    public readonly List<CallbackExport> Callbacks = new();

    /// <summary>Classes and callback kinds interleaved in list order (the order they are registered in).</summary>
    public readonly List<object> Entries = new();
}

/// <summary>A callback kind: a delegate type scripts make from a function (and an optional self table).</summary>
internal sealed class CallbackExport
{
    public CallbackExport(INamedTypeSymbol type, IMethodSymbol invoke, string module, string name, int index)
    {
        Type = type;
        Invoke = invoke;
        Module = module;
        Name = name;
        Index = index;
    }

    public INamedTypeSymbol Type { get; }
    public IMethodSymbol Invoke { get; }
    public string Module { get; }
    public string Name { get; }
    public int Index { get; }
    public string FullName => Module.Length == 0 ? Name : Module + "." + Name;
}
