/*
 * Describes script modules purely as data: a static table built when the class is initialized, in
 * which each module carries its entries and, where its functions hand out objects, the class and
 * operators of those objects. Nothing here creates or registers a function. Readers start at the
 * table and walk from module to entry; the small factory and the two type constants only keep its
 * rows short. Since the signatures are strings, the C# compiler checks neither their syntax nor
 * their agreement with what a module really does, so a changed signature must be carried over by
 * hand.
 */
namespace Tambric;

/// <summary>
/// The built-in modules a script requires, each with every function and field it gives and their types in
/// the annotations' notation. The editor annotations are written from here, and a test holds each module's
/// table in a live environment to exactly these names.
/// </summary>
internal static class ScriptModules
{
    /// <summary>
    /// Serves three shapes, told apart by Type: a function starts with "fun(", a plain field has
    /// just its type ("version" is "string"), and an operator has its other operand in parentheses
    /// before the result. A unary operator has no operand to name, so "unm" holds the result type
    /// alone.
    /// </summary>
    public readonly record struct Entry(string Name, string Type, string Doc);

    /// <summary>
    /// ObjectClass and ObjectOperators belong together: lpeg passes both, the other modules leave
    /// both null, so a reader must test for null before walking the operators. Record equality
    /// compares the arrays by reference, so two modules with equal entries still differ.
    /// </summary>
    public sealed record Module(string Name, string Doc, Entry[] Entries, string? ObjectClass = null, Entry[]? ObjectOperators = null);

    /// <summary>
    /// The default keeps Doc an empty string rather than null for an entry without a description,
    /// such as lpeg's "type".
    /// </summary>
    private static Entry E(string name, string type, string doc = "") => new(name, type, doc);

    /// <summary>
    /// Names the result type in lpeg's signatures and is also passed as that module's ObjectClass,
    /// so the two cannot drift apart.
    /// </summary>
    private const string Pat = "lpeg.Pattern";
    /// <summary>
    /// Stands wherever a pattern operand is accepted: "C" expands to "fun(p:
    /// lpeg.Pattern|string|integer|boolean|table|function): lpeg.Pattern".
    /// </summary>
    private const string PatLike = "lpeg.Pattern|string|integer|boolean|table|function";

    /// <summary>
    /// A comma after the result's colon separates several results: "true|nil, string?" is a first
    /// value that may be nil, then an optional string. The field is readonly but its arrays are
    /// not, so readers must leave the elements unchanged.
    /// </summary>
    public static readonly Module[] All =
    [
        new("lpeg", "Parsing expression grammars (docs/scripting.md, \"The lpeg module\").",
        [
            E("P", $"fun(v: {PatLike}): {Pat}", "a pattern from a string, a byte count, a boolean, a grammar table or a match-time function"),
            E("B", $"fun(p: {PatLike}): {Pat}", "matches p behind the current position (fixed length, no captures)"),
            E("R", $"fun(...: string): {Pat}", "one byte in any of the ranges (\"az\", \"09\")"),
            E("S", $"fun(set: string): {Pat}", "one byte of the set"),
            E("V", $"fun(name: string|integer): {Pat}", "a rule of the enclosing grammar"),
            E("utfR", $"fun(from: integer, to: integer): {Pat}", "one UTF-8 code point in the range"),
            E("C", $"fun(p: {PatLike}): {Pat}", "captures the matched text"),
            E("Cs", $"fun(p: {PatLike}): {Pat}", "substitution capture"),
            E("Ct", $"fun(p: {PatLike}): {Pat}", "table capture"),
            E("Cg", $"fun(p: {PatLike}, name?: any): {Pat}", "group capture"),
            E("Cp", $"fun(): {Pat}", "position capture"),
            E("Cc", $"fun(...: any): {Pat}", "constant capture"),
            E("Carg", $"fun(n: integer): {Pat}", "the n-th extra argument of match"),
            E("Cb", $"fun(name: any): {Pat}", "back capture"),
            E("Cf", $"fun(p: {PatLike}, f: function): {Pat}", "fold capture"),
            E("Cmt", $"fun(p: {PatLike}, f: fun(subject: string, position: integer, ...: any): any): {Pat}", "match-time capture"),
            E("match", $"fun(p: {PatLike}, subject: string, init?: integer, ...: any): any", "the captures, or the position after the match; nil when it fails"),
            E("setmaxstack", "fun(n: integer)", "the backtrack stack's limit (default 400)"),
            E("type", "fun(v: any): \"pattern\"|nil"),
            E("locale", "fun(t?: table): table", "the character classes of the C locale as patterns"),
            E("version", "string"),
        ], Pat,
        [
            E("add", $"({PatLike}): {Pat}", "ordered choice"),
            E("mul", $"({PatLike}): {Pat}", "sequence"),
            E("sub", $"({PatLike}): {Pat}", "difference"),
            E("unm", Pat, "not predicate"),
            E("len", Pat, "and predicate"),
            E("pow", $"(integer): {Pat}", "repetition: at least n, or at most -n"),
            E("div", $"(string|table|number|function): {Pat}", "string, table, number or function capture"),
            E("mod", $"(function): {Pat}", "accumulator capture"),
        ]),
        new("protobuf.c", "Protocol-buffer messages as Lua tables (docs/scripting.md, \"The protobuf.c module\"); failures answer nil and the reason.",
        [
            E("load", "fun(bytes: string): true|nil, string?", "adds a serialized FileDescriptorSet"),
            E("loadpackaged", "fun(): true|nil, string?", "loads the content's own descriptor set"),
            E("clear", "fun()", "forgets every type"),
            E("encode", "fun(type: string, t?: table): string|nil, string?", "the message's bytes"),
            E("decode", "fun(type: string, bytes: string): table|nil, string?", "a new table"),
            E("enum", "fun(enum: string, v: string|integer): string|integer|nil", "the number of a value name, or the name of a number"),
            E("type", "fun(name: string): string|nil, string?, \"message\"|\"map\"|\"enum\"|nil", "full name, short name and kind"),
            E("types", "fun(): string[]", "the full names of every message and enum, sorted"),
            E("field", "fun(type: string, name: string): string|nil, integer?, string?, \"optional\"|\"required\"|\"repeated\"|nil", "name, number, type and label"),
            E("fields", "fun(type: string): string[]|nil", "the field names in number order"),
            E("defaults", "fun(type: string): table|nil", "the defaults of the singular scalar fields"),
            E("option", "fun(name: string): true|nil, string?", "sets an option of the environment"),
        ]),
        new("rapidjson", "JSON text to Lua values and back (docs/scripting.md).",
        [
            E("encode", "fun(v: any, options?: {pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean}): string|nil, string?", "the JSON text"),
            E("decode", "fun(text: string): any, string?", "the value, or nil and the reason"),
            E("null", "lightuserdata", "JSON null"),
            E("object", "fun(t?: table): table", "marks a table to encode as an object"),
            E("array", "fun(t?: table): table", "marks a table to encode as an array"),
        ]),
        new("bridge.util", "The bridge's helpers.",
        [
            E("bind", "fun(f: function, obj: any): function", "f bound to obj: util.bind(obj.Method, obj)"),
            E("async_to_sync", "fun(async_func: function, callback_pos?: integer): function", "waits for the callback inside a coroutine and returns what it was given"),
        ]),
    ];
}
