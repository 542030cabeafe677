/// <summary>One weighted key: its own weight and the running sum of weights up to and including it.</summary>
public struct WeightData<T>
{
    public int weightValue;
    public int sourceWeight;
    public T key;
}

/// <summary>
/// Keys drawn at random in proportion to whole-number weights, with or without putting the drawn key back.
/// Call UpdateTotalWeight after the last AddWeight and before drawing. Negative weights count as 0.
/// </summary>
public sealed class WeightDataList<T>
{
    public WeightDataList()
    {
        weightList = new List<WeightData<T>>();
    }

    /// <summary>The sum of all weights as of the last UpdateTotalWeight.</summary>
    public int totalWeight { get; private set; }

    /// <summary>The entries in the order they were added.</summary>
    public List<WeightData<T>> weightList { get; }

    /// <summary>Appends an entry; the totals are not brought up to date.</summary>
    public void AddWeight(int weight, T key)
    {
        weightList.Add(new WeightData<T> { sourceWeight = weight, key = key });
    }

    /// <summary>Rebuilds every entry's running sum and the total.</summary>
    public void UpdateTotalWeight()
    {
        int sum = 0;
        var list = weightList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            sum += Math.Max(0, data.sourceWeight);
            data.weightValue = sum;
            list[i] = data;
        }
        totalWeight = sum;
    }

    /// <summary>
    /// A key drawn with probability weight / total; the default value when nothing can be drawn. With remove the
    /// drawn entry leaves the list and the totals are rebuilt.
    /// </summary>
    public T RandomKey(bool remove)
    {
        int r = PureAPI.GetRandom(0, totalWeight);
        var list = weightList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data.weightValue <= r) continue;
            if (remove)
            {
                list.RemoveAt(i);
                UpdateTotalWeight();
            }
            return data.key;
        }
        return default!;
    }
}
