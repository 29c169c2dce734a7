using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.Platform.Diagnostics;

namespace Korvane.AIBlackboardData;

/// <summary>
/// An agent's exchange area between AI parts that do not call each other: systems publish their selections here,
/// actions post one-shot requests, state systems and behaviours pick them up. An ordered bag of shared records,
/// oldest first, looked up by type. Lookups include derived types; removals by type match the exact type only, so
/// a consumer of a derived request removes it by reference (<see cref="RemoveBBData"/>).
/// </summary>
[Korvane.ScriptableTools.SharedAsset]
public class AIBlackboard
{
    private readonly List<AIBbData> datas = new();

    /// <summary>How many records the blackboard holds.</summary>
    public int Count => datas.Count;

    /// <summary>Appends <paramref name="record"/> (no duplicate check: the same record may be present twice).</summary>
    public void Add<T>(T record) where T : AIBbData
    {
        if (record is null)
        {
            Log.Error($"AI blackboard: a missing {typeof(T).Name} record was not added.");
            return;
        }

        datas.Add(record);
    }

    /// <summary>The newest record that is a <typeparamref name="T"/> or derives from it, or none.</summary>
    public T? GetBBData<T>() where T : AIBbData
    {
        for (int i = datas.Count - 1; i >= 0; i--)
            if (datas[i] is T record) return record;
        return null;
    }

    /// <summary>Every record that is a <typeparamref name="T"/> or derives from it, oldest first, in a new list.</summary>
    public List<T> GetAllBBDatasOfType<T>() where T : AIBbData
    {
        var result = new List<T>();
        GetAllBBDatasOfType(result);
        return result;
    }

    /// <summary>Appends to <paramref name="results"/> every record that is a <typeparamref name="T"/> or derives from it, oldest first.</summary>
    public void GetAllBBDatasOfType<T>(List<T> results) where T : AIBbData
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < datas.Count; i++)
            if (datas[i] is T record) results.Add(record);
    }

    /// <summary>True when some record is a <typeparamref name="T"/> or derives from it.</summary>
    public bool ContainsData<T>() where T : AIBbData => GetBBData<T>() is not null;

    /// <summary>Removes the oldest record whose exact type is <typeparamref name="T"/>; derived records do not count.</summary>
    public void RemoveFirstBBData<T>() where T : AIBbData
    {
        for (int i = 0; i < datas.Count; i++)
        {
            if (datas[i].GetType() != typeof(T)) continue;
            datas.RemoveAt(i);
            return;
        }
    }

    /// <summary>Removes every record whose exact type is <typeparamref name="T"/>; derived records stay.</summary>
    public void RemoveAll<T>() where T : AIBbData
    {
        int kept = 0;
        for (int i = 0; i < datas.Count; i++)
        {
            if (datas[i].GetType() == typeof(T)) continue;
            datas[kept++] = datas[i];
        }

        if (kept < datas.Count) datas.RemoveRange(kept, datas.Count - kept);
    }

    /// <summary>Removes the first occurrence of <paramref name="record"/> itself, when present.</summary>
    public void RemoveBBData(AIBbData? record)
    {
        if (record is null) return;
        for (int i = 0; i < datas.Count; i++)
        {
            if (!ReferenceEquals(datas[i], record)) continue;
            datas.RemoveAt(i);
            return;
        }
    }

    /// <summary>The record at <paramref name="i"/> (0 is the oldest); for listing the blackboard below <see cref="Count"/>.</summary>
    public AIBbData GetWithIndex(int i) => datas[i];
}
