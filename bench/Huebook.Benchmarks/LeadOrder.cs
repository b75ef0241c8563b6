namespace Huebook.Benchmarks;

/// <summary>Where the one large shape holding every cell as a hole is painted: under the cells or over them.</summary>
public enum LeadOrder
{
    First,
    Last,
}
