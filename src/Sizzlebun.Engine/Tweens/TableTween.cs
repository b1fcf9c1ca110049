using System.Collections;
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Tweens;

/// <summary>
/// A one-shot tween described by a key/value table, as scene code writes it:
/// <c>TableTween.ScaleTo(obj, new Hashtable { ["scale"] = v, ["time"] = 0.5f, ["easetype"] = "linear", ["oncomplete"] = nameof(Done) })</c>.
/// Keys: "scale" (the target), "time" (seconds), "delay" (seconds), "easetype" (an <see cref="Easing"/>
/// or its name, case and dashes ignored; "easeInOutQuad"-style names map to the nearest curve),
/// "oncomplete" (a method name, sent to every behaviour of "oncompletetarget", default the
/// tweened object). It starts from the object's value at the moment it starts (after the delay)
/// and runs on game time. A new table tween of the same kind on the same object replaces the
/// running one, which then never completes. Keys of the wrong type are logged and ignored.
/// </summary>
public sealed class TableTween : Behaviour
{
    public const string KindScale = "scale";

    private Vector3 _from;
    private bool _begun;
    private double _startTime;

    public string Kind { get; private set; } = KindScale;
    public Vector3 Target { get; private set; }
    public float Time { get; private set; }
    public float Delay { get; private set; }
    public Easing Easing { get; private set; } = Easing.Linear;
    public string? OnComplete { get; private set; }
    public SceneObject? OnCompleteTarget { get; private set; }

    /// <summary>True until the tween completed or was replaced.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Scales <paramref name="target"/> to the table's "scale" (see the class notes).</summary>
    public static TableTween ScaleTo(SceneObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        TableTween? tween = null;
        foreach (var b in target.Behaviours)
            if (b is TableTween t && t.Kind == KindScale) { tween = t; break; }
        tween ??= target.AddBehaviour(new TableTween { Kind = KindScale });
        tween.Target = Read(args, "scale", target.LocalScale);
        tween.Time = Math.Max(0f, Read(args, "time", 1f));
        tween.Delay = Math.Max(0f, Read(args, "delay", 0f));
        tween.Easing = ReadEasing(args);
        tween.OnComplete = Read<string?>(args, "oncomplete", null);
        tween.OnCompleteTarget = Read<SceneObject?>(args, "oncompletetarget", null);
        // One behaviour per kind and object, retargeted each time, so endless chains stay small.
        tween._startTime = tween.Clock.Time + tween.Delay;
        tween._begun = false;
        tween.IsRunning = true;
        return tween;
    }

    protected override void OnUpdate()
    {
        if (!IsRunning) return;
        var elapsed = Clock.Time - _startTime;
        if (elapsed < 0) return;
        if (!_begun)
        {
            _begun = true;
            _from = SceneObject.LocalScale;
        }
        var t = Time <= 0 ? 1f : (float)Math.Min(1.0, elapsed / Time);
        SceneObject.LocalScale = Vector3.Lerp(_from, Target, Tween.Ease(Easing, t));
        if (t < 1f) return;
        IsRunning = false;
        if (!string.IsNullOrEmpty(OnComplete)) (OnCompleteTarget ?? SceneObject).Send(OnComplete);
    }

    protected override void OnCopied(CopyMap map) => OnCompleteTarget = map.Remap(OnCompleteTarget);

    private static T Read<T>(Hashtable args, string key, T fallback)
    {
        if (!args.ContainsKey(key)) return fallback;
        var value = args[key];
        switch (value)
        {
            case T t: return t;
            case IConvertible c when typeof(T) == typeof(float):
                try { return (T)(object)c.ToSingle(System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { break; }
        }
        Log.Warning($"table tween: key '{key}' has a {value?.GetType().Name ?? "null"} value; using the default");
        return fallback;
    }

    private static Easing ReadEasing(Hashtable args)
    {
        if (!args.ContainsKey("easetype")) return Easing.Linear;
        switch (args["easetype"])
        {
            case Easing e: return e;
            case string s:
                var key = s.Replace("-", "").Replace("_", "").ToLowerInvariant();
                if (Enum.TryParse<Easing>(key, ignoreCase: true, out var named)) return named;
                if (key.StartsWith("easeinout")) return Easing.EaseInOut;
                if (key.StartsWith("easein")) return Easing.EaseIn;
                if (key.StartsWith("easeout")) return Easing.EaseOut;
                if (key == "spring") return Easing.SpringOut;
                break;
        }
        Log.Warning($"table tween: unknown ease type '{args["easetype"]}'; using linear");
        return Easing.Linear;
    }
}
