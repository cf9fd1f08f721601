namespace Mirovan.Engine.Physics;

/// <summary>Receives the leaves that a tree query finds; return false to stop the query.</summary>
internal interface ITreeVisitor
{
    bool Visit(int proxy, int item);
}
