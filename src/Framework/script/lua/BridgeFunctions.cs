/*
 * Lets Lua reach methods, properties, events and elements of framework objects through one small
 * class per kind of access. Each public function turns the raw state into a Lua object, reads its
 * arguments from fixed stack slots, does the work and returns the number of results it left on the
 * stack. An instance call has the object in slot 1 and its arguments from slot 2, while static
 * calls to methods, setters and events start at slot 1. KeraLuaEnv creates these objects while it
 * builds metatables and class tables, and FallbackFn answers for names those tables do not hold.
 */
using System.Reflection;
using KeraLua;

namespace Tambric;

// The C functions behind the bridge. Each catches everything and answers with the failure value
// (ERR, message) instead of raising into Lua; the Lua wrappers raise the error.

internal sealed class MethodFn(KeraLuaEnv env, MethodGroup group, Type? selfType)
{
    public int Call(IntPtr state)
    {
        var l = env.StateOf(state);
        var caller = KeraLuaEnv.EnterCall(l);
        try
        {
            // Operators, extension methods, statics and constructors come without a self type:
            // whatever object they work on is an ordinary argument, so reading starts at slot 1.
            if (selfType is null) return group.Call(env, l, 1);
            // Writing obj.Move(5) instead of obj:Move(5) puts 5 in slot 1, which fails this test
            // and earns the hint about ':'.
            if (!env.TryGetObject(l, 1, out var self) || !selfType.IsInstanceOfType(self))
            {
                return KeraLuaEnv.Fail(l, "'" + group.Display + "' expects an object of " + ScriptExports.LuaPath(selfType) + " as self (call methods with ':'), got "
                    + LuaMarshal.TypeNameAt(env, l, 1));
            }

            return group.Call(env, l, 2);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, "'" + group.Display + "': " + KeraLuaEnv.Describe(e));
        }
        finally
        {
            KeraLuaEnv.LeaveCall(caller);
        }
    }
}

/// <summary>
/// A static method reached through an object (<c>obj:Static(...)</c>): the object in front is left out when
/// the arguments fit better without it, so <c>C.Static(...)</c> and <c>obj:Static(...)</c> both work.
/// </summary>
internal sealed class StaticThroughObjectFn(KeraLuaEnv env, MethodGroup group, Type ownerType)
{
    public int Call(IntPtr state)
    {
        var l = env.StateOf(state);
        var caller = KeraLuaEnv.EnterCall(l);
        try
        {
            int top = l.GetTop();
            bool selfInFront = top >= 1 && env.TryGetObject(l, 1, out var self) && ownerType.IsInstanceOfType(self);
            // Both readings are scored over the same stack. For obj:Static(5) that is slot 2 alone
            // against slots 1 to 2, and a tie goes to leaving the object out.
            if (selfInFront && group.BestScore(env, l, 2, top) >= group.BestScore(env, l, 1, top)) return group.Call(env, l, 2);
            return group.Call(env, l, 1);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, "'" + group.Display + "': " + KeraLuaEnv.Describe(e));
        }
        finally
        {
            KeraLuaEnv.LeaveCall(caller);
        }
    }
}

internal sealed class GetterFn(KeraLuaEnv env, MemberAccessor member)
{
    public int Call(IntPtr state)
    {
        var l = env.StateOf(state);
        try
        {
            return member.Get(env, l);
        }
        catch (LuaArgException e)
        {
            // The message of this exception reads on from the member name, so no colon goes
            // between them as it does for other errors.
            return KeraLuaEnv.Fail(l, "'" + member.Display + "' " + e.Message);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, "'" + member.Display + "': " + KeraLuaEnv.Describe(e));
        }
    }
}

internal sealed class SetterFn(KeraLuaEnv env, MemberAccessor member)
{
    public int Call(IntPtr state)
    {
        var l = env.StateOf(state);
        try
        {
            // The index is that of the new value: slot 1 for a static member, slot 2 when the
            // object comes first.
            member.Set(env, l, member.IsStatic ? 1 : 2);
            return 0;
        }
        catch (LuaArgException e)
        {
            return KeraLuaEnv.Fail(l, "'" + member.Display + "' " + e.Message);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, "'" + member.Display + "': " + KeraLuaEnv.Describe(e));
        }
    }
}

internal sealed class EventFn(KeraLuaEnv env, EventInfo ev, bool isStatic)
{
    public int Call(IntPtr state)
    {
        var l = env.StateOf(state);
        try
        {
            // Slot of the operator, with the function right after it: an instance event sees
            // object, '+', function in 1, 2, 3 and a static one sees '+', function in 1, 2.
            int b = isStatic ? 1 : 2;
            object? target = isStatic ? null : LuaMarshal.ReadSelf(env, l, ev.DeclaringType!);
            var op = l.ToString(b, false);
            if (op is not ("+" or "-")) return KeraLuaEnv.Fail(l, "event '" + ev.Name + "' takes '+' or '-' and a function");
            if (l.Type(b + 1) != LuaType.Function) return KeraLuaEnv.Fail(l, "event '" + ev.Name + "' needs a function");
            // Events drop handlers by delegate equality, so '-' has to be given the same Lua
            // function as '+'; GetDelegate looks its bridge up by that function.
            var handler = env.GetDelegate(l, b + 1, ev.EventHandlerType!);
            if (op == "+") ev.AddEventHandler(target, handler);
            else ev.RemoveEventHandler(target, handler);
            return 0;
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, e);
        }
    }
}

/// <summary>Names that are not members: nested types, list and dictionary elements, and the errors for the rest.</summary>
internal sealed class FallbackFn(KeraLuaEnv env, TypeAdapter adapter, bool isStatic)
{
    public int Get(IntPtr state)
    {
        var l = env.StateOf(state);
        try
        {
            if (isStatic)
            {
                var name = l.ToString(2, false);
                if (name is not null && adapter.Nested.TryGetValue(name, out var nested))
                {
                    env.PushClassTable(l, nested);
                    // Stores the nested class table raw in the outer one, in slot 1, so the key is
                    // present from then on. RawSet pops the name and the copy, which leaves the
                    // first push as the result.
                    l.PushString(name);
                    l.PushCopy(-2);
                    l.RawSet(1);
                    return 1;
                }

                return KeraLuaEnv.Fail(l, "no static member '" + Describe(l) + "' in " + adapter.Type.FullName);
            }

            var self = LuaMarshal.ReadSelf(env, l, adapter.Type);
            if (self is System.Collections.IList list && l.IsInteger(2))
            {
                // Indexes are not shifted, so 0 is the first element. One out of range throws and
                // comes back as a failure value.
                LuaMarshal.PushObject(env, l, list[(int)l.ToInteger(2)]);
                return 1;
            }

            if (self is System.Collections.IDictionary dict && l.Type(2) == LuaType.String)
            {
                LuaMarshal.PushObject(env, l, dict[l.ToString(2, false)!]);
                return 1;
            }

            return KeraLuaEnv.Fail(l, "no member '" + Describe(l) + "' in " + adapter.Type.FullName);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, e);
        }
    }

    public int Set(IntPtr state)
    {
        var l = env.StateOf(state);
        try
        {
            var name = l.Type(2) == LuaType.String ? l.ToString(2, false) : null;
            var members = isStatic ? adapter.StaticMembers : adapter.InstanceMembers;
            // A name that is a known member but still ends up here has no setter, which earns a
            // clearer error than an unknown name.
            if (name is not null && members.ContainsKey(name))
            {
                return KeraLuaEnv.Fail(l, "'" + name + "' of " + adapter.Type.FullName + " is read-only");
            }

            if (!isStatic)
            {
                var self = LuaMarshal.ReadSelf(env, l, adapter.Type);
                if (self is System.Collections.IList list && l.IsInteger(2))
                {
                    // Only arrays tell their element type here: an int[] has the value read as
                    // int, a List<int> has it read as object.
                    var elem = self.GetType().IsArray ? self.GetType().GetElementType()! : typeof(object);
                    list[(int)l.ToInteger(2)] = LuaMarshal.ReadObject(env, l, 3, elem);
                    return 0;
                }
            }

            return KeraLuaEnv.Fail(l, "no " + (isStatic ? "static " : string.Empty) + "member '" + Describe(l) + "' in " + adapter.Type.FullName);
        }
        catch (Exception e)
        {
            return KeraLuaEnv.Fail(l, e);
        }
    }

    /// <summary>
    /// Strings and numbers are shown by their text, other keys by their Lua type name, so a table
    /// used as a key reads as 'table'.
    /// </summary>
    private static string Describe(Lua l) => l.Type(2) is LuaType.String or LuaType.Number ? l.ToString(2, false) ?? "?" : l.TypeName(l.Type(2));
}
