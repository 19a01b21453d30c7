namespace Tumblestack.Platform.Core;

/// <summary>Finds where to tap an interface control by its object's name (scripted input uses it).</summary>
public interface IClickTargets
{
    /// <summary>The centre, in screen pixels (y up), of the active, interactable button or toggle named so.</summary>
    bool TryGetClickPoint(string objectName, out Vector2 screenPoint);
}
