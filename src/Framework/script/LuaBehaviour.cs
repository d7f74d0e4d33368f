using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Orvex;

namespace Tambric;

/// <summary>
/// Ties a script table to a scene object: binding calls the table's "awake", the engine's start calls
/// "start", destruction calls "onDestroy", and a per-frame action set by the script runs every frame.
/// A behaviour must be bound before its first frame.
/// </summary>
public class LuaBehaviour : KBehaviour
{
    /// <summary>Name shown in error messages; empty for behaviours made by <see cref="Bind"/>.</summary>
    public string LuaPath = string.Empty;

    private LuaTable? _cacheTable;

    // The environment's helper that looks a handler up and calls it in one trip.
    private LuaFunction? _tableCall;

    // Names known to be missing from the bound table: looked up once per binding.
    private readonly HashSet<string> _luaFilterFunctions = new(StringComparer.Ordinal);

    /// <summary>Runs every frame while set.</summary>
    public event Action? _onUpdateEvent;

    /// <summary>The object's behaviour (added when missing) bound to the table.</summary>
    public static LuaBehaviour Bind(SceneObject attach, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(attach);
        var behaviour = attach.GetComponent<LuaBehaviour>() ?? attach.AddComponent<LuaBehaviour>();
        behaviour.bindTable(table);
        return behaviour;
    }

    /// <summary>Binds the table: sets its "_controller" to this behaviour and calls its "awake" (table, table, behaviour).</summary>
    public void bindTable(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _luaFilterFunctions.Clear();
        _tableCall = LuaTableCalls.CallerFor(table);
        _cacheTable = table;
        table.Set("_controller", this);
        CallLuaFunction("awake", table, this);
    }

    /// <summary>
    /// Calls the bound table's function at a name or dotted path with the table and the arguments; its results,
    /// or null when there is no such function. Without a table it raises "{LuaPath}: cannot get table!".
    /// </summary>
    public object?[]? CallLuaFunction(string function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        var table = _cacheTable ?? throw new LuaException(string.Format(CultureInfo.InvariantCulture, "{0}: cannot get table!", LuaPath));
        if (_luaFilterFunctions.Contains(function)) return null;
        var (found, results) = LuaTableCalls.Call(_tableCall!, table, function, args ?? []);
        if (!found)
        {
            _luaFilterFunctions.Add(function);
            return null;
        }

        return results;
    }

    public LuaTable? GetLuaTable() => _cacheTable;

    /// <summary>Replaces the per-frame action.</summary>
    public void SetOnUpdateEvent(Action? fun) => _onUpdateEvent = fun;

    public object? GetControl(string typeName, string uri) => GetControl(typeName, uri, null, true);

    public object? GetControl(string typeName, string uri, Transform? findTrans, bool isLog = true) =>
        UIControls.GetControl(this, CachedTransform, typeName, uri, findTrans, isLog);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the widget UI's child creation).</summary>
    public SceneObject AddChild(SceneObject parent, SceneObject template) => UITools.AddChild(parent, template);

    /// <summary>Logs every key and value of the bound table as error lines.</summary>
    public void printLuaTable()
    {
        var table = _cacheTable ?? throw new LuaException(string.Format(CultureInfo.InvariantCulture, "{0}: cannot get table!", LuaPath));
        foreach (var (key, value) in table.Pairs())
        {
            Log.Error("{0}", "key:" + key + "  value:" + (value ?? "nil"));
        }
    }

    protected override IEnumerator? Start()
    {
        CallLuaFunction("start");
        return null;
    }

    protected override void Update() => _onUpdateEvent?.Invoke();

    protected override void OnDestroy()
    {
        try
        {
            CallLuaFunction("onDestroy", _cacheTable, this);
        }
        finally
        {
            // Nothing calls into the table after this; dropping it lets the script side be collected.
            _onUpdateEvent = null;
            _cacheTable = null;
            _tableCall = null;
            _luaFilterFunctions.Clear();
            base.OnDestroy();
        }
    }
}
