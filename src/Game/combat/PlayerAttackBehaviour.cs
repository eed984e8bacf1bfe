/// <summary>A marker component some templates carry; it has no behaviour.</summary>
public sealed class PlayerAttackBehaviour : Component
{
}
