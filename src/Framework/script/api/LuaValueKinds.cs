using System.Numerics;
using Color = Engine.Color;
using Rect = Engine.Rect;

namespace Tambric;

/// <summary>
/// The engine's small value kinds as scripts see them: one declaration per kind (its framework struct, fields,
/// constructor, computed fields, constants, methods and operators). The bridge takes the kinds and their
/// fields from here, the export table takes their classes, the editor annotations and the surface tests read
/// the rest; the methods themselves are the Lua of <see cref="LuaValueSource"/>, which a test holds to this list.
/// </summary>
internal static class LuaValueKinds
{
    /// <summary>A function or operator: its name and its type in the annotations' notation (fun(a: T): R).</summary>
    public readonly record struct Member(string Name, string Type);

    public sealed record Kind(
        Type Type,
        string Name,
        string[] Fields,
        string Constructor,
        Member[] Computed,
        string[] Constants,
        Member[] Methods,
        Member[] Operators)
    {
        public string Path => "Engine." + Name;
    }

    private const string V2 = "Engine.Vector2", V3 = "Engine.Vector3", V4 = "Engine.Vector4", Q = "Engine.Quaternion", C = "Engine.Color", R = "Engine.Rect";

    private static Member F(string name, string type) => new(name, type);

    public static readonly Kind[] All =
    [
        new(typeof(Vector2), "Vector2", ["x", "y"], "fun(x?: number, y?: number): " + V2,
            [F("magnitude", "number"), F("sqrMagnitude", "number"), F("normalized", V2)],
            ["zero", "one", "up", "down", "left", "right"],
            [
                F("Dot", $"fun(a: {V2}, b: {V2}): number"), F("Distance", $"fun(a: {V2}, b: {V2}): number"),
                F("Lerp", $"fun(a: {V2}, b: {V2}, t: number): {V2}"), F("LerpUnclamped", $"fun(a: {V2}, b: {V2}, t: number): {V2}"),
                F("Magnitude", $"fun(a: {V2}): number"), F("Normalize", $"fun(a: {V2}): {V2}"), F("Scale", $"fun(a: {V2}, b: {V2}): {V2}"),
                F("Set", $"fun(a: {V2}, x: number, y: number): {V2}"), F("Clone", $"fun(a: {V2}): {V2}"),
            ],
            [F("add", $"({V2}): {V2}"), F("sub", $"({V2}): {V2}"), F("mul", $"(number|{V2}): {V2}"), F("div", $"(number|{V2}): {V2}"), F("unm", V2)]),
        new(typeof(Vector3), "Vector3", ["x", "y", "z"], $"fun(x?: number, y?: number, z?: number): {V3}",
            [F("magnitude", "number"), F("sqrMagnitude", "number"), F("normalized", V3)],
            ["zero", "one", "up", "down", "left", "right", "forward", "back"],
            [
                F("Dot", $"fun(a: {V3}, b: {V3}): number"), F("Cross", $"fun(a: {V3}, b: {V3}): {V3}"), F("Distance", $"fun(a: {V3}, b: {V3}): number"),
                F("Lerp", $"fun(a: {V3}, b: {V3}, t: number): {V3}"), F("LerpUnclamped", $"fun(a: {V3}, b: {V3}, t: number): {V3}"),
                F("MoveTowards", $"fun(a: {V3}, b: {V3}, maxDistance: number): {V3}"), F("Angle", $"fun(a: {V3}, b: {V3}): number"),
                F("Magnitude", $"fun(a: {V3}): number"), F("Normalize", $"fun(a: {V3}): {V3}"), F("Scale", $"fun(a: {V3}, b: {V3}): {V3}"),
                F("Max", $"fun(a: {V3}, b: {V3}): {V3}"), F("Min", $"fun(a: {V3}, b: {V3}): {V3}"),
                F("Set", $"fun(a: {V3}, x: number, y: number, z: number): {V3}"), F("Clone", $"fun(a: {V3}): {V3}"),
            ],
            [F("add", $"({V3}): {V3}"), F("sub", $"({V3}): {V3}"), F("mul", $"(number|{V3}): {V3}"), F("div", $"(number|{V3}): {V3}"), F("unm", V3)]),
        new(typeof(Vector4), "Vector4", ["x", "y", "z", "w"], $"fun(x?: number, y?: number, z?: number, w?: number): {V4}",
            [F("magnitude", "number"), F("sqrMagnitude", "number")],
            ["zero", "one"],
            [F("Dot", $"fun(a: {V4}, b: {V4}): number"), F("Lerp", $"fun(a: {V4}, b: {V4}, t: number): {V4}"), F("Clone", $"fun(a: {V4}): {V4}")],
            [F("add", $"({V4}): {V4}"), F("sub", $"({V4}): {V4}"), F("mul", $"(number|{V4}): {V4}"), F("div", $"(number): {V4}"), F("unm", V4)]),
        new(typeof(Quaternion), "Quaternion", ["x", "y", "z", "w"], $"fun(x?: number, y?: number, z?: number, w?: number): {Q}",
            [F("eulerAngles", V3), F("normalized", Q)],
            ["identity"],
            [
                F("Euler", $"fun(x: number|{V3}, y?: number, z?: number): {Q}"), F("AngleAxis", $"fun(angle: number, axis: {V3}): {Q}"),
                F("Dot", $"fun(a: {Q}, b: {Q}): number"), F("Inverse", $"fun(a: {Q}): {Q}"), F("Angle", $"fun(a: {Q}, b: {Q}): number"),
                F("Slerp", $"fun(a: {Q}, b: {Q}, t: number): {Q}"), F("Clone", $"fun(a: {Q}): {Q}"),
            ],
            [F("mul", $"({Q}): {Q}"), F("mul", $"({V3}): {V3}")]),
        new(typeof(Color), "Color", ["r", "g", "b", "a"], $"fun(r?: number, g?: number, b?: number, a?: number): {C}",
            [],
            ["white", "black", "clear", "red", "green", "blue", "gray", "yellow"],
            [
                F("Lerp", $"fun(a: {C}, b: {C}, t: number): {C}"), F("FromBytes", $"fun(r: integer, g: integer, b: integer, a?: integer): {C}"),
                F("WithAlpha", $"fun(c: {C}, a: number): {C}"), F("Clone", $"fun(c: {C}): {C}"),
            ],
            [F("add", $"({C}): {C}"), F("sub", $"({C}): {C}"), F("mul", $"(number|{C}): {C}"), F("div", $"(number): {C}")]),
        new(typeof(Rect), "Rect", ["x", "y", "width", "height"], $"fun(x?: number, y?: number, width?: number, height?: number): {R}",
            [F("xMin", "number"), F("yMin", "number"), F("xMax", "number"), F("yMax", "number"), F("center", V2), F("size", V2), F("position", V2)],
            ["zero"],
            [F("Contains", $"fun(r: {R}, p: {V2}): boolean"), F("Overlaps", $"fun(a: {R}, b: {R}): boolean"), F("Clone", $"fun(r: {R}): {R}")],
            []),
    ];

    /// <summary>The framework structs of the kinds, in the order of <see cref="LuaValues.ValueKind"/>.</summary>
    public static readonly Type[] Types = [.. All.Select(k => k.Type)];

    /// <summary>The framework's own name of a field or constant (X for x, Zero for zero): both read the same.</summary>
    public static string FrameworkName(string name) => char.ToUpperInvariant(name[0]) + name[1..];
}
