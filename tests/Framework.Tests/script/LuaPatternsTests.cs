/*
 * Evaluates each expression twice, once in a plain KeraLua state with the standard libraries and
 * once in a KeraLuaEnv, and compares the printed results. The plain state supplies the expected
 * text, so a new case needs only an expression and no answer. Both runs prepend the same Lua
 * helper, show, which turns all results into one string. Failing patterns are wrapped in pcall, so
 * their error messages are compared as well.
 */
using Tambric;

namespace Framework.Tests.Script;

/// <summary>The string library's pattern functions, run by the framework, against Lua's own in a plain state.</summary>
public sealed class LuaPatternsTests
{
    // Each case is a Lua expression; its results are compared as text between the two states.
    public static TheoryData<string> Cases() =>
    [
        "string.find('hello world', 'o w')", "string.find('hello world', 'o', 6)", "string.find('hello', 'l+')",
        "string.find('hello', '')", "string.find('', '')", "string.find('abc', '', 10)", "string.find('abc', '', 4)",
        "string.find('a.b', '.', 1, true)", "string.find('a+b', '+', 1, true)", "string.find('abc', 'b', -1)",
        "string.find('abc', 'b', -10)", "string.find(('ab'):rep(100) .. 'c', ('ab'):rep(40) .. 'c', 1, true)",
        "string.find(('ab'):rep(100), ('ab'):rep(40) .. 'c', 3, true)", "string.find(('x'):rep(70), ('x'):rep(70), 1, true)", "string.find('abc', '^b')", "string.find('abc', '^a')", "string.find('abc', 'c$')",
        "string.find('a$c', '$c')", "string.find('hello', '(l)(l)')", "string.find('hello', '()ll()')",
        "string.match('key = value', '(%w+)%s*=%s*(%w+)')", "string.match('  trim  ', '^%s*(.-)%s*$')",
        "string.match('2024-01-02', '(%d+)-(%d+)-(%d+)')", "string.match('abc', '.-b')", "string.match('aaab', 'a-b')",
        "string.match('[[x]]', '%[(%b[])%]')", "string.match('f(a(b)c)d', '%b()')", "string.match('THE (quick) fox', '%f[%a]%a+')",
        "string.match('hello', '%f[%l]')", "string.match('x = 10', '[%a_][%w_]*')", "string.match('a]b', '[]]')",
        "string.match('a-b', '[a%-]+')", "string.match('abc-', '[^%-]+')", "string.match('0x1F', '0[xX](%x+)')",
        "string.match('tab\\there', '%c')", "string.match('p.u,n;c', '%p+')", "string.match('AbC', '%u%l%u')",
        "string.match('abab', '(ab)%1')", "string.match('x', '()')", "string.match('abc', 'b', 3)", "string.match(123, '2')",
        "string.match('aaa', 'a*?')", "string.match('ab', 'a?b')", "string.match('b', 'a?b')", "string.match('\\0a\\0', '%z')",
        "string.match('é', '[\\128-\\255]+')", "string.match('A1 b2', '%W')", "string.match('ab', '[%S]+')",
        "string.gsub('hello world', 'o', '0')", "string.gsub('hello world', '(%w+)', '<%1>')", "string.gsub('abc', '', '-')",
        "string.gsub('hello', 'l', 'L', 1)", "string.gsub('abc', '%w', '%0%0')", "string.gsub('abc', '%w', '%%')",
        "string.gsub('$name is $age', '%$(%w+)', { name = 'Ann', age = 7 })", "string.gsub('a b', '%w', { a = false })",
        "string.gsub('a,b,,c', ',', ';')", "string.gsub('abc', '.', function(c) return c:upper() end)",
        "string.gsub('abc', '.', function() end)", "string.gsub('hello', '()l', '%1')", "string.gsub('abc', '^.', 'X')",
        "string.gsub('  x  ', '^%s+', '')", "string.gsub('x', 'x', 5)", "string.gsub('aaa', 'a*', '-')",
        "(function() local t = {} for k, v in string.gmatch('a=1, b=2', '(%w+)=(%w+)') do t[#t + 1] = k .. v end return table.concat(t, ' ') end)()",
        "(function() local t = {} for w in string.gmatch('one two  three', '%a+') do t[#t + 1] = w end return table.concat(t, '|') end)()",
        "(function() local t = {} for w in string.gmatch('abc', '') do t[#t + 1] = '.' end return #t end)()",
        "(function() local t = {} for a, b in string.gmatch('abcd', '()(.)') do t[#t + 1] = a .. b end return table.concat(t) end)()",
        "(function() local t = {} for w in string.gmatch('hello world', '%a+', 3) do t[#t + 1] = w end return table.concat(t, ',') end)()",
        "pcall(string.find, 'a', '%')", "pcall(string.find, 'a', '[a')", "pcall(string.find, 'a', '(a')", "pcall(string.find, 'a', 'a)')",
        "pcall(string.match, 'a', '%1')", "pcall(string.match, 'a', '%b')", "pcall(string.match, 'a', '%fa')",
        "pcall(string.gsub, 'a', 'a', '%2')", "pcall(string.gsub, 'a', 'a', '%x')", "pcall(string.gsub, 'a', '.', function() return {} end)",
        "pcall(string.gsub, 'a', 'a', true)", "pcall(string.find)", "pcall(string.find, {}, 'a')", "pcall(string.rep)",
        "pcall(string.match, string.rep('a', 300), string.rep('(a)', 33))", "pcall(string.gsub, 'abc', '(', 'x')",
        "pcall(string.find, 'a', 'a', 1.5)", "select('#', string.find('abc', 'x'))", "('x'):rep(3):gsub('x', 'y')",
    ];

    /// <summary>
    /// The expression is pasted in as the argument list of show, so it must be a valid Lua
    /// expression, and all its results count. For example, string.find('hello world', 'o w') prints
    /// as "5, 7" on both sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Answer_as_Lua_does(string expression)
    {
        // table.pack records the number of results, so nils are printed rather than lost. Strings
        // go through %q, which keeps the string "5" apart from the number 5 and makes zero bytes
        // visible. The gsub removes a leading "name:line: " from error messages, because the two
        // states use different chunk names. In the environment under test this gsub is itself one
        // of the functions being checked, so a fault in it can show up in unrelated cases.
        const string Show = """
            local function show(...)
              local t = table.pack(...)
              for i = 1, t.n do
                local v = t[i]
                t[i] = type(v) == 'string' and ('%q'):format(v:gsub('^[^:]*:%d+: ', '')) or tostring(v)
              end
              return table.concat(t, ', ', 1, t.n)
            end
            """;
        // UTF-8 makes 'é' reach Lua as two bytes, both within the range that the [\128-\255]+ case
        // matches.
        using var plain = new KeraLua.Lua(openLibs: true) { Encoding = System.Text.Encoding.UTF8 };
        // LoadString only compiles and leaves the function on the stack; a syntax error in a case
        // shows up here.
        Assert.Equal(KeraLua.LuaStatus.OK, plain.LoadString(Show + " return show(" + expression + ")"));
        // Calls the function with no arguments and no message handler, and leaves one result on
        // the stack: the text from show.
        Assert.Equal(KeraLua.LuaStatus.OK, plain.PCall(0, 1, 0));
        // Index -1 is the top of the stack, and false reads the value without calling a
        // metamethod.
        var expected = plain.ToString(-1, false);
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        Assert.Equal(expected, env.DoString(Show + " return show(" + expression + ")", "=case")[0]);
    }
}
