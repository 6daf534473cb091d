/*
 * Holds a health value that ChangeHealth keeps between 0 and the initial health and reports
 * through events. Start fills the pool through the same method, so listeners hear the first fill
 * too. Die also goes through it and is bound by the same checks.
 */
using Platform;

/// <summary>A health pool on an entity, filled to its initial value before the first frame.</summary>
public class HealthEntityController : Behaviour
{
    [ContentField] internal bool _canChangeHealth = true;
    [ContentField] internal float _initialHealth;
    [ContentField] internal float _currentHealth;

    public EngineEvent OnNegativeHealthChangePrevented = new();
    public EngineEvent OnHealthChangedNotDead = new();
    public EngineEvent OnHealthChanged = new();
    public EngineEvent OnDied = new();

    /// <summary>Raised with (current health, initial health) after every change.</summary>
    public readonly SafeEvent<float, float> OnCurrentHealthChanged = new();

    public bool CanChangeHealth => _canChangeHealth;
    public float InitialHealth => _initialHealth;
    public float CurrentHealth => _currentHealth;
    /// <summary>Whether health is above 0. Hides the engine's liveness on this type: test that with
    /// <see cref="EngineObject.Alive"/>.</summary>
    public new bool IsAlive => _currentHealth > 0f;

    protected override void Start()
    {
        // Written as a negation so that NaN, which fails a >= test, is caught too.
        if (!(_initialHealth >= 0f) || float.IsInfinity(_initialHealth))
        {
            Log.Error("HealthEntityController - invalid initial health " + _initialHealth.ToString(System.Globalization.CultureInfo.InvariantCulture)
                      + " on " + Name + "; using 0", this);
            _initialHealth = 0f;
        }
        ChangeHealth(_initialHealth);
    }

    public void ChangeHealth(float offset)
    {
        if (float.IsNaN(offset))
        {
            Log.Error("HealthEntityController - ignored a health change that is not a number", this);
            return;
        }
        if (offset < 0f && !_canChangeHealth)
        {
            OnNegativeHealthChangePrevented.Invoke();
            return;
        }
        // At 0 health further damage is dropped before any event, so it can't raise OnDied again;
        // healing still passes.
        if (_currentHealth <= 0f && offset < 0f) return;

        float previous = _currentHealth;
        // With an initial health of 10, 3 changed by -5 gives 0, and 8 changed by 5 gives 10.
        float health = Mathx.Clamp(_currentHealth + offset, 0f, _initialHealth);
        _currentHealth = health;
        OnHealthChanged.Invoke();
        // The local value is used from here on because a listener of OnHealthChanged may already
        // have changed the health again.
        OnCurrentHealthChanged.Invoke(health, _initialHealth);

        if (health <= 0f) OnDied.Invoke();
        else if (health < previous) OnHealthChangedNotDead.Invoke();
    }

    /// <summary>
    /// While negative changes are switched off, an entity with health left survives this and raises
    /// only OnNegativeHealthChangePrevented.
    /// </summary>
    public void Die() => ChangeHealth(-_currentHealth);

    public void SetCanChangeHealth(bool value) => _canChangeHealth = value;
}
