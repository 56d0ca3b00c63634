using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A creature's health, shown on an optional bar. Not clamped: it may go below zero.</summary>
public class Heals : Component
{
    public float hp;
    public float hpMax = 100f;
    public Bar? bar;

    protected override void Start() => SetValueToBar();

    public virtual void TakeDamage(float damage)
    {
        hp -= damage;
        SetValueToBar();
    }

    /// <summary>Sets health to a fraction of full health; it does not add.</summary>
    public virtual void Heal(float heal)
    {
        hp = hpMax * heal;
        SetValueToBar();
    }

    public virtual void IsAlive()
    {
    }

    public void SetValueToBar()
    {
        if (bar.Exists()) bar.SetValue(hp / hpMax);
    }
}
