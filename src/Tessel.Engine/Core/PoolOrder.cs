namespace Tessel.Engine;

/// <summary>Which pooled object a <see cref="Pool{T}"/> hands out next.</summary>
public enum PoolOrder
{
    /// <summary>The one returned last: it is the most likely to be warm.</summary>
    LastInFirstOut,

    /// <summary>The one returned longest ago: it has had the longest to finish what it did.</summary>
    FirstInFirstOut,
}
