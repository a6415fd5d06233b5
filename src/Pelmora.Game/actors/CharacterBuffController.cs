/*
 * Starts each buff as it is added, then ticks it every frame until it reports itself finished; the
 * following update drops it from the list without calling OnEnd, which here only Renewal does.
 */
using Pelmora.Engine;

namespace Korvane;

/// <summary>The buffs applied to the zombie, in order of application; ticks and sweeps them every frame.</summary>
public class CharacterBuffController : Component
{
    public Character? character;
    public List<Buff> appliedBuffs = new();

    protected override void OnCreate() => character ??= GetComponent<Character>();

    public void AddBuff(Buff.Type type)
    {
        var buff = BuffFactory.CreateBuff(type);
        if (buff == null)
        {
            Log.Warning($"There is no buff of code {(int)type}.");
            return;
        }
        // OnStart runs before the buff is listed, so HasBuff does not count this one yet.
        buff.OnStart(this);
        appliedBuffs.Add(buff);
    }

    public bool HasBuff(Buff.Type type)
    {
        foreach (var b in appliedBuffs)
            if (b.buffType == type) return true;
        return false;
    }

    public void Renewal()
    {
        // Iterates over a copy, so an OnEnd that changes the list cannot break the loop.
        foreach (var b in appliedBuffs.ToArray()) b.OnEnd(this);
        appliedBuffs.Clear();
    }

    protected override void OnUpdate()
    {
        for (var i = appliedBuffs.Count - 1; i >= 0; i--)
        {
            // A Tick may shrink the list, leaving the index past its end.
            if (i >= appliedBuffs.Count) continue;
            var b = appliedBuffs[i];
            if (b.isFinished) appliedBuffs.RemoveAt(i);
            else b.Tick(this);
        }
    }
}
