using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>A bounding sphere in a mesh's own space.</summary>
internal readonly record struct MeshBounds(Vector3 Center, float Radius);
