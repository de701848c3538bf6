using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator;

/// <summary>One exported class: where scripts find it and the members that cross to Lua.</summary>
internal sealed class ClassExport
{
    public ClassExport(INamedTypeSymbol type, string module, string name, string fullName, int index, bool isComponent)
    {
        Type = type;
        Module = module;
        Name = name;
        FullName = fullName;
        Index = index;
        IsComponent = isComponent;
    }

    public INamedTypeSymbol Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public int Index { get; }
    public bool IsComponent { get; }
    public bool IsEnum => Type.TypeKind == TypeKind.Enum;
    public bool HasInstances => !Type.IsStatic && !IsEnum;
    public bool IsStruct => Type.TypeKind == TypeKind.Struct;

    /// <summary>Registered on a script's first use rather than at start-up.</summary>
    public bool OnFirstUse { get; set; }

    /// <summary>The named constants of an enum (an enum has no other members).</summary>
    public readonly List<IFieldSymbol> EnumValues = new();

    public readonly List<IMethodSymbol> Constructors = new();
    public readonly Dictionary<string, List<IMethodSymbol>> Methods = new();
    public readonly List<string> MethodOrder = new();

    /// <summary>Properties and non-constant fields, in declaration (or list) order.</summary>
    public readonly List<ISymbol> Properties = new();

    public readonly List<IFieldSymbol> Constants = new();
    public IPropertySymbol? Indexer;
    public readonly HashSet<string> Taken = new();

    public void AddMethod(IMethodSymbol m)
    {
        if (!Methods.TryGetValue(m.Name, out List<IMethodSymbol>? group))
        {
            group = new List<IMethodSymbol>();
            Methods[m.Name] = group;
            MethodOrder.Add(m.Name);
        }
        string signature = Signature(m);
        if (group.All(g => Signature(g) != signature))
            group.Add(m);
    }

    private static string Signature(IMethodSymbol m) =>
        (m.IsStatic ? "static " : "") + string.Join(",", m.Parameters.Select(p => p.Type.ToDisplayString()));
}

/// <summary>How scripts see a property or field: its type and whether they may read and write it.</summary>
internal readonly struct PropertyAccess
{
    public PropertyAccess(ISymbol member, INamedTypeSymbol owner)
    {
        if (member is IPropertySymbol p)
        {
            ValueType = p.Type;
            Readable = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
            Writable = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
        }
        else
        {
            var f = (IFieldSymbol)member;
            ValueType = f.Type;
            Readable = true;
            Writable = !f.IsReadOnly;
        }
        // A struct self is written in place, in the box its script value holds (see LuaStack.StructRef).
        if (!member.IsStatic && owner.TypeKind == TypeKind.Struct && owner.IsReadOnly)
            Writable = false;
    }

    public ITypeSymbol ValueType { get; }
    public bool Readable { get; }
    public bool Writable { get; }
}
