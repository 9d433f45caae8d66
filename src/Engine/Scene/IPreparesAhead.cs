namespace Vexaldin.Engine.Scenes;

/// <summary>
/// A component that can make ahead what its first use would otherwise allocate in the middle of play: the bound
/// samplers of its animations, its routines and sequence objects, the calls of its animation events. A pool that
/// makes its objects before they are needed calls <see cref="SceneObject.PrepareAhead"/> on each, so that the
/// object's first outing costs no more than its hundredth.
/// </summary>
public interface IPreparesAhead
{
    void PrepareAhead();
}
