/*
 * Walks the attributes of one export list and builds the model that the emitters write from.
 * Collect sends each attribute to CollectClass or CollectCallback and files the result by kind. A
 * class is filled by CollectAll, or by CollectListed when it names its members; both pass
 * candidates to AddMember, which accepts only what TypeMarshal can carry. The problem methods
 * return a reason as text, or null when the member can cross. Diagnostics go into the list the
 * caller passed in, so the caller reads it after Collect.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using static Pelbrook.Generator.Literals;

namespace Pelbrook.Generator;

/// <summary>
/// Reads an export list's attributes into its model: which members of each class cross to Lua, and why a
/// listed one cannot (reported as a diagnostic at the list).
/// </summary>
internal sealed class ExportCollector
{
    private const string ClassAttribute = "Pelbrook.LuaClassAttribute";
    private const string CallbackAttribute = "Pelbrook.LuaCallbackAttribute";

    /// <summary>
    /// Consulted by CollectAll only, so a Members list can still name ToString.
    /// </summary>
    private static readonly HashSet<string> NeverExported = new() { "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone", "ToString" };

    private readonly Location _location;
    private readonly List<Diagnostic> _diagnostics;
    /// <summary>
    /// Shared by classes and callback kinds, so no two entries of a list get the same number.
    /// PropertyEmitter builds function names from it, and equal numbers could make those names
    /// clash.
    /// </summary>
    private int _index;

    public ExportCollector(Location location, List<Diagnostic> diagnostics)
    {
        _location = location;
        _diagnostics = diagnostics;
    }

    /// <summary>The model of <paramref name="list"/>, or null when the list itself is malformed.</summary>
    public ExportList? Collect(INamedTypeSymbol list)
    {
        // With a null model the generator writes neither source nor annotations, but still reports
        // the diagnostic.
        if (list.ContainingType != null)
        {
            Report(Diagnostics.BadList, list.Name + ": an export list must not be nested in another type");
            return null;
        }
        var model = new ExportList(list);
        foreach (AttributeData attribute in list.GetAttributes())
        {
            string? name = attribute.AttributeClass?.ToDisplayString();
            object? entry = name == ClassAttribute ? CollectClass(attribute)
                : name == CallbackAttribute ? CollectCallback(attribute)
                : null;
            if (entry == null)
                continue;
            // Entries keeps classes and callbacks together in attribute order, while the other two
            // lists hold the same objects by kind.
            model.Entries.Add(entry);
            if (entry is ClassExport c)
                model.Classes.Add(c);
            else
                model.Callbacks.Add((CallbackExport)entry);
        }
        return model;
    }

    // ---- classes ------------------------------------------------------------------------------------

    private ClassExport? CollectClass(AttributeData attribute)
    {
        // A typeof of an array, for instance, is not a named type; it gives null and Collect
        // leaves the entry out.
        if (attribute.ConstructorArguments.Length != 1 || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
            return null;
        // For a type Foo, Module "A" alone gives the full name "A.Foo", and no module gives "Foo".
        // An explicit FullName replaces the joined form but leaves Module and Name as they are.
        string module = Named(attribute, "Module") ?? "";
        string name = Named(attribute, "Name") ?? type.Name;
        string fullName = Named(attribute, "FullName") ?? (module.Length == 0 ? name : module + "." + name);
        string[]? members = NamedArray(attribute, "Members");
        var exclude = new HashSet<string>(NamedArray(attribute, "Exclude") ?? new string[0]);
        var model = new ClassExport(type, module, name, fullName, _index++, InheritsFrom(type, "Engine.Component"))
        {
            OnFirstUse = attribute.NamedArguments.Any(a => a.Key == "OnFirstUse" && a.Value.Value is true),
        };
        if (model.IsEnum)
        {
            foreach (IFieldSymbol f in type.GetMembers().OfType<IFieldSymbol>())
            {
                // The constant test keeps the named values and passes over the enum's backing
                // field, which has no constant value.
                if (f.HasConstantValue && !exclude.Contains(f.Name))
                    model.EnumValues.Add(f);
            }
        }
        else if (members == null)
            CollectAll(type, model, exclude);
        else
            CollectListed(type, model, members);
        return model;
    }

    /// <summary>
    /// Takes the members the type itself declares, not inherited ones, and drops those that cannot
    /// cross without a diagnostic.
    /// </summary>
    private void CollectAll(INamedTypeSymbol type, ClassExport model, HashSet<string> exclude)
    {
        // "New" stands for the constructors in Exclude as well as in Members. They are added here
        // because AddMember accepts only ordinary methods, so the loop below passes over them.
        if (CanConstruct(type, model.IsComponent) && !exclude.Contains("New"))
            model.Constructors.AddRange(type.InstanceConstructors.Where(IsUsableConstructor));
        foreach (ISymbol member in type.GetMembers())
        {
            if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || exclude.Contains(member.Name)
                || NeverExported.Contains(member.Name) || IsObsolete(member))
                continue;
            AddMember(model, member, explicitly: false);
        }
    }

    /// <summary>
    /// Resolves each listed name from the type up through its base types. Unlike CollectAll it
    /// reports a name that yields nothing, as the list asked for it.
    /// </summary>
    private void CollectListed(INamedTypeSymbol type, ClassExport model, string[] names)
    {
        foreach (string name in names)
        {
            if (name == "New")
            {
                if (CanConstruct(type, model.IsComponent))
                    model.Constructors.AddRange(type.InstanceConstructors.Where(IsUsableConstructor));
                continue;
            }
            // An accepted member sets found, a refused non-method member sets reported, and
            // unusable keeps the first reason a method overload was refused.
            bool found = false, reported = false;
            string? unusable = null;
            for (INamedTypeSymbol? t = type; t != null && !reported; t = t.BaseType)
            {
                // "Item" names the indexer, as its accessors get_Item and set_Item do.
                foreach (ISymbol member in t.GetMembers(name == "Item" ? "this[]" : name))
                {
                    // A non-public member does not end the search, so a public one of the same
                    // name in a base type can still be found.
                    if (member.DeclaredAccessibility != Accessibility.Public)
                        continue;
                    // A method group is exported with the overloads that can cross to Lua (generic ones are left out).
                    if (AddMember(model, member, explicitly: member is not IMethodSymbol))
                        found = true;
                    else if (member is IMethodSymbol m)
                        unusable ??= MethodProblem(m);
                    else
                        reported = true; // AddMember said why; the nearest declaration is the one listed
                }
                // Properties and fields stop at the nearest declaration; methods gather overloads up the chain.
                if (found && !model.Methods.ContainsKey(name))
                    break;
            }
            // Such a name already had its turn in AddMember, and a second diagnostic would only
            // repeat it.
            if (reported)
                continue;
            // Reasons count only when no overload was accepted: with one usable and one generic
            // overload, the usable one is exported and nothing is reported.
            if (!found && unusable != null)
                Report(Diagnostics.Unsupported, model.Type.Name, name, unusable);
            else if (!found)
                Report(Diagnostics.MemberNotFound, type.ToDisplayString(), name);
        }
    }

    /// <summary>
    /// Returns true when the member is accepted, even if its name or signature was already there.
    /// With explicitly set, a refusal for a known reason is also reported.
    /// </summary>
    private bool AddMember(ClassExport model, ISymbol member, bool explicitly)
    {
        switch (member)
        {
            case IMethodSymbol m when m.MethodKind == MethodKind.Ordinary:
                string? why = MethodProblem(m);
                if (why != null)
                {
                    if (explicitly)
                        Report(Diagnostics.Unsupported, model.Type.Name, m.Name, why);
                    return false;
                }
                // AddMethod keeps the first method of each signature. As the walk starts at the
                // derived type, an override wins over the base method it replaces.
                model.AddMethod(m);
                return true;
            case IPropertySymbol p when p.IsIndexer:
                string? problem = IndexerProblem(p);
                if (problem != null)
                {
                    if (explicitly)
                        Report(Diagnostics.Unsupported, model.Type.Name, "Item", problem);
                    return false;
                }
                // A class has room for one indexer, and the first accepted one stays.
                model.Indexer ??= p;
                return true;
            case IPropertySymbol p:
                return AddValueMember(model, p, p.Type, explicitly);
            case IFieldSymbol f when !f.IsImplicitlyDeclared:
                if (f.IsConst)
                {
                    // Taken holds the names of constants, properties and fields, so a name listed
                    // twice is added once and still counts as found.
                    if (model.Taken.Add(f.Name))
                        model.Constants.Add(f);
                    return true;
                }
                return AddValueMember(model, f, f.Type, explicitly);
            case IEventSymbol e:
                if (explicitly)
                    Report(Diagnostics.Unsupported, model.Type.Name, e.Name, "events are not exported; export a callback property instead");
                return false;
            default:
                return false;
        }
    }

    private bool AddValueMember(ClassExport model, ISymbol member, ITypeSymbol type, bool explicitly)
    {
        if (TypeMarshal.For(type) == null)
        {
            if (explicitly)
                Report(Diagnostics.Unsupported, model.Type.Name, member.Name, "its type " + type.ToDisplayString() + " has no Lua form");
            return false;
        }
        if (model.Taken.Add(member.Name))
            model.Properties.Add(member);
        return true;
    }

    /// <summary>
    /// The text completes the Unsupported message after its colon, and the first problem found is
    /// the one given. Constructors pass through here too; they return void, so the result check
    /// does not apply to them.
    /// </summary>
    private static string? MethodProblem(IMethodSymbol m)
    {
        if (m.IsGenericMethod)
            return "it is generic";
        if (m.ReturnsByRef || m.ReturnsByRefReadonly)
            return "it returns by reference";
        if (!m.ReturnsVoid && TypeMarshal.For(m.ReturnType) == null)
            return "its return type " + m.ReturnType.ToDisplayString() + " has no Lua form";
        foreach (IParameterSymbol p in m.Parameters)
        {
            // An "in" parameter is allowed because MethodEmitter passes a local for it; ref and
            // out are refused.
            if (p.RefKind != RefKind.None && p.RefKind != RefKind.In)
                return "parameter " + p.Name + " is passed by reference";
            // A params array is judged by its element type, since the trailing Lua values are
            // converted one by one into a new array.
            ITypeSymbol t = p.IsParams && p.Type is IArrayTypeSymbol a ? a.ElementType : p.Type;
            if (TypeMarshal.For(t) == null)
                return "parameter " + p.Name + " of type " + p.Type.ToDisplayString() + " has no Lua form";
        }
        return null;
    }

    /// <summary>
    /// MethodEmitter writes an index expression with a single index, hence the limit of one
    /// parameter.
    /// </summary>
    private static string? IndexerProblem(IPropertySymbol p)
    {
        if (p.Parameters.Length != 1 || p.Parameters[0].RefKind != RefKind.None)
            return "only indexers with one plain parameter are exported";
        if (TypeMarshal.For(p.Parameters[0].Type) == null)
            return "its index type " + p.Parameters[0].Type.ToDisplayString() + " has no Lua form";
        if (p.ReturnsByRef || p.ReturnsByRefReadonly || TypeMarshal.For(p.Type) == null)
            return "its element type " + p.Type.ToDisplayString() + " has no Lua form";
        return null;
    }

    private static bool IsUsableConstructor(IMethodSymbol ctor) =>
        ctor.DeclaredAccessibility == Accessibility.Public && MethodProblem(ctor) == null && !IsObsolete(ctor);

    /// <summary>
    /// The "or" belongs to the type pattern, not to the whole condition, so the tests before it
    /// hold for structs as well.
    /// </summary>
    private static bool CanConstruct(INamedTypeSymbol type, bool isComponent) =>
        !type.IsStatic && !type.IsAbstract && !isComponent && type.TypeKind is TypeKind.Class or TypeKind.Struct;

    /// <summary>
    /// Starts at the type itself, so the base type counts as inheriting from itself. Names are
    /// compared as text, and interfaces are not followed.
    /// </summary>
    private static bool InheritsFrom(INamedTypeSymbol type, string baseName)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.BaseType)
        {
            if (t.ToDisplayString() == baseName)
                return true;
        }
        return false;
    }

    private static bool IsObsolete(ISymbol s) =>
        s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute");

    // ---- callback kinds -----------------------------------------------------------------------------

    private CallbackExport? CollectCallback(AttributeData attribute)
    {
        if (attribute.ConstructorArguments.Length != 1 || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
            return null;
        IMethodSymbol? invoke = type.DelegateInvokeMethod;
        if (type.TypeKind != TypeKind.Delegate || invoke == null)
        {
            Report(Diagnostics.BadList, type.ToDisplayString() + " is not a delegate type and cannot be a callback kind");
            return null;
        }
        // Stricter than for methods: here even "in" is refused.
        foreach (IParameterSymbol p in invoke.Parameters)
        {
            if (p.RefKind != RefKind.None)
            {
                Report(Diagnostics.Unsupported, type.Name, p.Name, "callback parameters cannot be passed by reference");
                return null;
            }
        }
        // The limit depends on the delegate's own signature; a delegate with exactly that many
        // parameters passes.
        int most = CallbackCalls.MostArguments(invoke);
        if (invoke.Parameters.Length > most)
        {
            Report(Diagnostics.Unsupported, type.Name, "Invoke", "callback kinds take at most " + most + " arguments");
            return null;
        }
        // Without a Module, a callback kind takes its type's namespace, where a class would get an
        // empty module. The index is taken only at the end, so a refused kind uses none up.
        string module = Named(attribute, "Module") ?? (type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString());
        string name = Named(attribute, "Name") ?? DefaultKindName(type);
        return new CallbackExport(type, invoke, module, name, _index++);
    }

    private static string DefaultKindName(INamedTypeSymbol type)
    {
        if (!type.IsGenericType)
            return type.Name;
        // The name of a generic type leaves out its arguments, so Action of int and Action of
        // string would otherwise share one. Each argument is passed through Identifier and joined
        // with an underscore.
        var parts = new List<string> { type.Name };
        foreach (ITypeSymbol arg in type.TypeArguments)
            parts.Add(Identifier(arg.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)));
        return string.Join("_", parts);
    }

    /// <summary>
    /// Every diagnostic points at the list, not at the member. The arguments fill the descriptor's
    /// placeholders in order: three for Unsupported, two for MemberNotFound, one for BadList.
    /// </summary>
    private void Report(DiagnosticDescriptor descriptor, params object[] args) =>
        _diagnostics.Add(Diagnostic.Create(descriptor, _location, args));
}
