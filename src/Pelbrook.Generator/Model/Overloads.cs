using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator;

/// <summary>
/// One way to call a method from Lua: a fixed number of arguments (optional parameters left out from the
/// end), or the fixed ones followed by any number of params elements.
/// </summary>
internal sealed class Variant
{
    public Variant(IMethodSymbol method, int argCount, bool collectsParams, int luaCount, int specificity)
    {
        Method = method;
        ArgCount = argCount;
        CollectsParams = collectsParams;
        LuaCount = luaCount;
        Specificity = specificity;
    }

    public IMethodSymbol Method { get; }
    public int ArgCount { get; }
    public bool CollectsParams { get; }
    public int LuaCount { get; }
    public int Specificity { get; }
}

internal static class Overloads
{
    /// <summary>
    /// The variants of a method group in the order they are tried: fixed counts before params, fewer Lua
    /// values first, and among equal counts the overload whose checks accept fewer values.
    /// </summary>
    public static List<Variant> Order(List<IMethodSymbol> overloads, bool isConstructor)
    {
        var variants = new List<Variant>();
        foreach (IMethodSymbol m in overloads)
        {
            int self = !isConstructor && !m.IsStatic ? 1 : 0;
            int total = m.Parameters.Length;
            bool hasParams = total > 0 && m.Parameters[total - 1].IsParams;
            int fixedCount = hasParams ? total - 1 : total;
            int required = m.Parameters.Take(fixedCount).Count(p => !p.HasExplicitDefaultValue);
            for (int k = required; k <= fixedCount; k++)
                variants.Add(new Variant(m, k, false, k + self, Specificity(m, k)));
            if (hasParams)
                variants.Add(new Variant(m, fixedCount, true, fixedCount + self, Specificity(m, fixedCount) - 1));
        }
        return variants
            .OrderBy(v => v.CollectsParams ? 1 : 0)
            .ThenBy(v => v.LuaCount)
            .ThenByDescending(v => v.Specificity)
            .ToList();
    }

    private static int Specificity(IMethodSymbol m, int argCount)
    {
        int sum = 0;
        for (int k = 0; k < argCount; k++)
            sum += TypeMarshal.For(m.Parameters[k].Type)?.Specificity ?? 0;
        return sum;
    }
}
