namespace Mirovan.Engine.Physics;

/// <summary>
/// Receives the leaves that a tree ray walk finds, with the current end of the ray; returns the new end
/// (smaller to clip the ray, negative to stop).
/// </summary>
internal interface ITreeRayVisitor
{
    float Visit(int proxy, int item, float maxT);
}
