namespace Jabbo.Engine.Presentation;

/// <summary>Something drawn in the world under the camera, ordered by sorting order and then creation.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
    long CreationIndex { get; }
    bool IsActiveAndEnabled { get; }
}
