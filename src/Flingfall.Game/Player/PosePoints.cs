using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Where each IK effector of the character should sit for one pose.</summary>
[Serializable]
public sealed class PosePoints
{
    public GameObject? bodyPoint;
    public GameObject? leftHandPoint;
    public GameObject? rightHandPoint;
    public GameObject? leftFootPoint;
    public GameObject? rightFootPoint;
}
