/*
 * Counts named actions and lets other code react to a change. The static methods for counters and
 * listeners work on one recorder, reached through Instance, which creates it and loads the stored
 * counters on first use. AddCount changes a counter in memory, marks the recorder dirty and starts
 * RunListeners; Event starts the same routine without touching a counter. RunListeners takes the
 * listeners bound to exactly that key, first the routines, then the wait callbacks. Update later
 * writes changed counters through Prefs in the text form that Load reads back.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Orvex;

/// <summary>
/// Persistent counters of player actions, keyed by an enumeration value and an optional sub-type, with
/// listeners that run one after another on every change. The counters are kept in the encrypted preference
/// entry "ActionRecords", written at the next frame whose number is a multiple of 500.
/// </summary>
/// <remarks>Main thread only. The recorder lives on the scene object "__ActionRecorder__".</remarks>
public sealed class KActionRecords : KBehaviour
{
    /// <summary>
    /// A null result means there is nothing to wait for, and the run goes straight on to the next
    /// listener.
    /// </summary>
    public delegate IEnumerator? GenRoutineDelegate(Enum type, string? subType, int count);

    /// <summary>
    /// The listener has to call done at some point: until then RunWait keeps waiting and the
    /// listeners after it in the same run are not reached.
    /// </summary>
    public delegate void WaitCallbackDelegate(Enum type, string? subType, int count, Action done);

    private const string PrefsEntry = "ActionRecords";
    private const int SaveEveryFrames = 500;

    private static KActionRecords? s_instance;
    private static KPrefs? s_prefs;

    private readonly Dictionary<string, int> _records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GenRoutineDelegate>> _actionRecordRoutine = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<WaitCallbackDelegate>> _actionRecordWaitCallback = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by AddCount and cleared by Update after a write; Load leaves it false, since the
    /// counters then equal the stored text.
    /// </summary>
    private bool _isDirty;

    static KActionRecords() => ProcessState.RegisterReset(() =>
    {
        s_instance = null;
        s_prefs = null;
    });

    /// <summary>The recorder's own preferences store; its vector comes from the setting "ActionRecordsPrefsKey".</summary>
    public static KPrefs Prefs => s_prefs ??= new KPrefs(CryptoConfigs.GetUInt64(CryptoConfigs.ActionRecordsPrefsKey) ?? 0);

    private static KActionRecords? Instance
    {
        get
        {
            // A destroyed component still leaves a non-null reference here, hence the second test.
            // Its replacement starts from the last stored text and with no listeners.
            if (s_instance is not null && !s_instance.IsDestroyed) return s_instance;
            // No scene object is created during shutdown, so callers must handle null. A recorder
            // that is still alive has already been returned above, even while quitting.
            if (IsApplicationQuited || Application.IsQuitting)
            {
                Log.Error("[错误埋点]Error Instance Action Recods!  请查看堆栈, 尽快修复！！！ " + Log.GetTopStack(2));
                return null;
            }

            var holder = new SceneObject("__ActionRecorder__");
            SceneObject.DontDestroyOnLoad(holder);
            s_instance = holder.AddComponent<KActionRecords>();
            s_instance.Load();
            return s_instance;
        }
    }

    public static RoutineHandle? Mark(Enum type, string? subType = null) => AddCount(type, subType, 1);

    public static RoutineHandle? AddCount(Enum type, int addCount) => AddCount(type, null, addCount);

    /// <summary>count += addCount (addCount when absent); runs the listeners with the new count.</summary>
    public static RoutineHandle? AddCount(Enum type, string? subType, int addCount)
    {
        var recorder = Instance;
        if (recorder is null) return null;
        var key = MakeKey(type, subType);
        // A missing key leaves count at 0, so a first call with 3 stores 3 without a branch of its
        // own; a negative addCount lowers the counter.
        recorder._records.TryGetValue(key, out var count);
        count += addCount;
        recorder._records[key] = count;
        recorder._isDirty = true;
        // The count is passed as an argument, so a run still waiting on its listeners keeps
        // reporting 5 even if another call has meanwhile raised the counter to 6.
        return recorder.StartRoutine(recorder.RunListeners(key, type, subType, count));
    }

    /// <summary>Runs the listeners with <paramref name="extraArg"/> as the count; the counters stay. Nothing while quitting.</summary>
    public static RoutineHandle? Event(Enum type, string? subType, int extraArg)
    {
        // Tested before Instance is touched, so that an event during shutdown ends quietly instead
        // of logging an error.
        if (IsApplicationQuited || Application.IsQuitting) return null;
        var recorder = Instance;
        if (recorder is null) return null;
        return recorder.StartRoutine(recorder.RunListeners(MakeKey(type, subType), type, subType, extraArg));
    }

    /// <summary>−1: the listeners of the bare type; otherwise those of the sub-type named by the number.</summary>
    public static RoutineHandle? Event(Enum type, int extraArg) =>
        extraArg == -1 ? Event(type, null, -1) : Event(type, extraArg.ToString(CultureInfo.InvariantCulture), extraArg);

    /// <summary>
    /// Gives 0 both for an action never counted and when no recorder can be had.
    /// </summary>
    public static int GetCount(Enum type, string? subType = null)
    {
        var recorder = Instance;
        return recorder is not null && recorder._records.TryGetValue(MakeKey(type, subType), out var c) ? c : 0;
    }

    public static int GetDelegateCount(Enum type, string? subType = null)
    {
        var recorder = Instance;
        if (recorder is null) return 0;
        var key = MakeKey(type, subType);
        return (recorder._actionRecordRoutine.TryGetValue(key, out var r) ? r.Count : 0) +
               (recorder._actionRecordWaitCallback.TryGetValue(key, out var w) ? w.Count : 0);
    }

    public static void AddListener(Enum type, GenRoutineDelegate emGentor) => AddListener(type, null, emGentor);

    public static void AddListener(Enum type, string? subType, GenRoutineDelegate emGentor)
    {
        if (emGentor is null)
        {
            Log.Error("[AddListener]emGentor Cannnot null!");
            return;
        }

        var recorder = Instance;
        if (recorder is null) return;
        AddUnique(recorder._actionRecordRoutine, MakeKey(type, subType), emGentor);
    }

    public static void AddListener(Enum type, WaitCallbackDelegate waitCallback) => AddListener(type, null, waitCallback);

    public static void AddListener(Enum type, string? subType, WaitCallbackDelegate waitCallback)
    {
        if (waitCallback is null)
        {
            Log.Error("[AddListener]waitCallback Cannnot null!");
            return;
        }

        var recorder = Instance;
        if (recorder is null) return;
        AddUnique(recorder._actionRecordWaitCallback, MakeKey(type, subType), waitCallback);
    }

    /// <summary>
    /// Needs a delegate equal to the one that was added; a newly written lambda does not match. A
    /// run that has already copied its list still calls the removed listener.
    /// </summary>
    public static void UnBind(Enum type, string? subType, GenRoutineDelegate listener)
    {
        if (Instance is { } r && r._actionRecordRoutine.TryGetValue(MakeKey(type, subType), out var list)) list.Remove(listener);
    }

    public static void UnBind(Enum type, string? subType, WaitCallbackDelegate listener)
    {
        if (Instance is { } r && r._actionRecordWaitCallback.TryGetValue(MakeKey(type, subType), out var list)) list.Remove(listener);
    }

    /// <summary>Runs one wait listener as a step routine on the module host (or the recorder) until it calls done.</summary>
    public static RoutineHandle? WaitCallback(Enum type, string? subType, int count, WaitCallbackDelegate func)
    {
        ArgumentNullException.ThrowIfNull(func);
        // Instance is consulted, and perhaps created, only when the engine host is missing or
        // destroyed. With neither available the result is null and func is not called.
        Behaviour? host = AppEngine.EngineInstance is { IsDestroyed: false } engine ? engine : Instance;
        return host?.StartRoutine(RunWait(type, subType, count, func));
    }

    /// <summary>Stores an empty text under "ActionRecords"; the counters in memory stay.</summary>
    public static void Reset() => Prefs.SetKey(PrefsEntry, string.Empty, true);

    /// <summary>The stored text of the counters: key, ":", count, "|" for each.</summary>
    internal string StoredText()
    {
        var sb = new StringBuilder();
        // Counters Win = 3 and Win-b = -1 give "Win:3|Win-b:-1|".
        foreach (var (key, count) in _records) sb.Append(key).Append(':').Append(count.ToString(CultureInfo.InvariantCulture)).Append('|');
        return sb.ToString();
    }

    protected override void Update()
    {
        // A change made in frame 501 waits until frame 1000 to be written.
        if (!_isDirty || Time.FrameCount % SaveEveryFrames != 0) return;
        Prefs.SetKey(PrefsEntry, StoredText(), true);
        // Cleared only after the write, so if SetKey throws, the next multiple of 500 tries again.
        _isDirty = false;
    }

    /// <summary>
    /// Member Win with sub-type "3" gives "Win-3"; null and empty sub-types both give "Win". The
    /// two keys are unrelated: marking "Win-3" neither counts for nor notifies "Win". The member's
    /// name is part of the stored text, so renaming it leaves its old counter behind.
    /// </summary>
    private static string MakeKey(Enum type, string? subType)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = type.ToString();
        return string.IsNullOrEmpty(subType) ? name : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", name, subType);
    }

    private static void AddUnique<T>(Dictionary<string, List<T>> map, string key, T listener)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        // A listener bound twice to one key runs once, in the place of its first binding.
        if (!list.Contains(listener)) list.Add(listener);
    }

    private static IEnumerator RunWait(Enum type, string? subType, int count, WaitCallbackDelegate func)
    {
        bool waiting = true;
        // func may call done before it returns; the loop below then ends without waiting a frame.
        func(type, subType, count, () => waiting = false);
        while (waiting) yield return null;
    }

    private void Load()
    {
        var text = Prefs.GetKey(PrefsEntry, true);
        if (string.IsNullOrEmpty(text)) return;
        foreach (var raw in text.Split('|'))
        {
            var piece = raw.Trim();
            // The "|" after the last counter leaves an empty final piece, which is no error.
            if (piece.Length == 0) continue;
            // The last colon is the separator, so a sub-type may hold colons itself: "Win-a:b:7"
            // is key "Win-a:b" with count 7.
            int colon = piece.LastIndexOf(':');
            // Rejects a piece with no colon (-1) or an empty key (0). The leading sign is allowed
            // because counters can be negative.
            if (colon <= 0 || !int.TryParse(piece.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
            {
                Log.Warning("ActionRecords: unreadable piece '{0}' skipped", piece);
                continue;
            }

            _records[piece[..colon]] = count;
        }
    }

    private IEnumerator RunListeners(string key, Enum type, string? subType, int count)
    {
        if (!_actionRecordRoutine.TryGetValue(key, out var routines)) _actionRecordRoutine[key] = routines = [];
        // Iterates over a copy, because listeners may be bound or unbound while this routine is
        // suspended, and changing a list during foreach throws.
        foreach (var listener in routines.ToArray())
        {
            var routine = listener(type, subType, count);
            if (routine is not null) yield return StartRoutine(routine);
        }

        if (!_actionRecordWaitCallback.TryGetValue(key, out var waits)) _actionRecordWaitCallback[key] = waits = [];
        // Copied only after the routines have finished, so a wait callback bound by one of them
        // still takes part in this run.
        foreach (var listener in waits.ToArray())
        {
            var handle = WaitCallback(type, subType, count, listener);
            if (handle is not null) yield return handle;
        }
    }
}
