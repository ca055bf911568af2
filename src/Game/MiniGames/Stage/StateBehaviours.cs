using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>On the cheer state: picks a positive or a negative expression and faces the viewer.</summary>
public sealed class ExpressionStateMachine : StateMachineBehaviour
{
    public const int PositiveCount = 13;
    public const int NegativeCount = 5;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetBool("IsPositive")) animator.Play("positive-" + Rng.Range(0, PositiveCount));
        else animator.Play("negative-" + Rng.Range(0, NegativeCount));
        animator.transform.rotation = Quaternion.Identity;
    }

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
}

/// <summary>On the idle machine: picks the next idle variant on "Idle 0" and faces the viewer.</summary>
public sealed class IdleStateMachineBehaviour : StateMachineBehaviour
{
    public const int IdleVariants = 10;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.IsName("Idle 0")) animator.SetInteger("RandomIdleID", Rng.Range(0, IdleVariants));
        animator.transform.rotation = Quaternion.Identity;
    }

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
        => animator.transform.localEulerAngles = new Vector3(0, 180, 0);
}
