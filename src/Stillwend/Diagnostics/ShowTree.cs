/*
 * Swaps trees when a controller button is released: the new tree is created first, then whatever
 * the two current fields hold is destroyed, leaving just one field set.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>A developer test of the two glowing-tree templates: button One shows the coloured tree, Two the white one.</summary>
public sealed class ShowTree : Behaviour
{
    public GameObject? GlowingTree_01_Colors;
    public GameObject? GlowingTree_01_White;
    public Transform? treePosition;
    public GameObject? currentColorTree;
    public GameObject? currentWhiteTree;

    /// <inheritdoc/>
    protected override void Update()
    {
        // Tested first, so if both buttons are released in one frame the coloured tree wins,
        // unless its template is unset.
        if (VrInput.GetUp(VrInput.Button.One) && GlowingTree_01_Colors != null)
        {
            var tree = Instantiate(GlowingTree_01_Colors, treePosition);
            if (currentColorTree != null) Destroy(currentColorTree);
            currentColorTree = tree;
            if (currentWhiteTree != null) Destroy(currentWhiteTree);
            currentWhiteTree = null;
        }
        else if (VrInput.GetUp(VrInput.Button.Two) && GlowingTree_01_White != null)
        {
            var tree = Instantiate(GlowingTree_01_White, treePosition);
            // A repeated Two replaces the white tree with a fresh copy instead of stacking
            // another.
            if (currentWhiteTree != null) Destroy(currentWhiteTree);
            currentWhiteTree = tree;
            if (currentColorTree != null) Destroy(currentColorTree);
            currentColorTree = null;
        }
    }
}
