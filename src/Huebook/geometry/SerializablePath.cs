using System.Numerics;

namespace Huebook.Geometry;

/// <summary>One closed outline of a picture as stored in its path set.</summary>
[Serializable]
public sealed class SerializablePath
{
    /// <summary>The outline's id within its path set.</summary>
    public int ID;
    /// <summary>The outline's points in order; the closing edge is implied.</summary>
    public Vector2[] vertices = [];

    [NonSerialized] private List<Vector2>? asList;

    public SerializablePath() { }

    /// <summary>Keeps the array itself, not a copy.</summary>
    public SerializablePath(int id, Vector2[] vertices)
    {
        ID = id;
        this.vertices = vertices;
    }

    public Vector2[] Vertices => vertices ?? [];

    /// <summary>List view of the points, built on first request and reused afterwards.</summary>
    public List<Vector2> AsList => asList ??= new List<Vector2>(Vertices);

    public static implicit operator Vector2[](SerializablePath path) => path.Vertices;

    public static implicit operator List<Vector2>(SerializablePath path) => path.AsList;
}
