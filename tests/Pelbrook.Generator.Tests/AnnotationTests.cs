/*
 * Runs the generator over one made-up shop library and looks for blocks of Lua annotations in the
 * result. The fixture gathers the forms that need their own notation, and the test compares text
 * fragments rather than the whole output, so unrelated additions do not break it.
 */
namespace Pelbrook.Generator.Tests;

/// <summary>The Lua annotation file the generator writes beside each export list's registration.</summary>
public sealed class AnnotationTests
{
    /// <summary>
    /// Bag carries most of the cases: a base class, a constant, a field, a read-only and a static
    /// property, overloaded constructors and methods, an optional parameter, a params array and an
    /// indexer. Its module lies below that of Item, so the output must use full paths across
    /// modules.
    /// </summary>
    private const string Fixture = """
        using System;
        using System.Collections.Generic;
        using System.Numerics;
        using Pelbrook;

        namespace Shop
        {
            public enum Tier { Low = 1, High = 4 }

            public class Item { public string name = ""; }

            public class Bag : Item
            {
                public const int Limit = 8;
                public int count;
                public bool Full => count >= Limit;
                public static string motto { get; set; } = "";
                public Bag() { }
                public Bag(int count) { this.count = count; }
                public void Put(Item item) { }
                public void Put(string name, int times = 1) { }
                public static Bag Merge(params Bag[] bags) => new();
                public Item this[int slot] { get => new Item(); set { } }
            }

            public delegate bool Picker(Item item, int slot);

            [LuaExportList]
            [LuaClass(typeof(Tier), Module = "Shop")]
            [LuaClass(typeof(Item), Module = "Shop")]
            [LuaClass(typeof(Bag), Module = "Shop.Goods")]
            [LuaCallback(typeof(Picker), Module = "Shop")]
            public static partial class Exports { }
        }
        """;

    [Fact]
    public void Module_paths_classes_members_overloads_and_callback_kinds_are_annotated()
    {
        var run = new GeneratorRun(Fixture);
        // Checked before the text, so that a fixture the generator rejects, or generated code that
        // does not compile, shows up as such and not as a missing fragment.
        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompileErrors);
        string lua = run.Sources["Exports.LuaAnnotations.g.cs"];
        string[] expected =
        [
            "Shop = Shop or {}",
            "Shop.Goods = Shop.Goods or {}",
            "---@class Shop.Tier\n---@field Low integer constant 1\n---@field High integer constant 4\nShop.Tier = {}",
            "---@class Shop.Goods.Bag : Shop.Item\n---@field Limit integer constant 8\n---@field count integer read/write\n"
                + "---@field Full boolean read-only\n---@field motto string static, read/write\n---@field [integer] Shop.Item element by index",
            "---@return Shop.Goods.Bag\n---@overload fun(count: integer): Shop.Goods.Bag\nfunction Shop.Goods.Bag.New() end",
            "---@param item Shop.Item\n---@overload fun(name: string, times?: integer)\nfunction Shop.Goods.Bag:Put(item) end",
            "---@param ... Shop.Goods.Bag\n---@return Shop.Goods.Bag\nfunction Shop.Goods.Bag.Merge(...) end",
            "---@param slot integer\n---@return Shop.Item\nfunction Shop.Goods.Bag:get_Item(slot) end",
            "---@alias Shop.Picker fun(item: Shop.Item, slot: integer): boolean",
            "---@param self? table\n---@return Shop.Picker\nfunction Shop.Picker(func, self) end",
        ];
        // Fragments are looked up one by one, so their order is not tested here; the check after
        // the loop covers the one order that matters to Lua.
        foreach (string part in expected)
            Assert.Contains(part, lua);
        // The class block comes after the module table it lives in, so `Shop.Goods.Bag = {}` has a parent.
        Assert.True(lua.IndexOf("Shop.Goods = ", StringComparison.Ordinal) < lua.IndexOf("Shop.Goods.Bag = {}", StringComparison.Ordinal));
    }
}
