/*
 * Holds a gearbox definition as plain public fields, whose initialisers give the values a new
 * instance starts with, and nested Gear objects.
 */
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A gearbox; baked, not read by the game.</summary>
public class GearBoxData : DataObject
{
    public float AWDConsumptionModifier = 1;
    public float CriticalDamageThreshold = 0.7f;
    public int DamageCapacity;
    public float DamagedConsumptionModifier = 1;
    public float FuelConsumption = 0.1f;
    public float IdleFuelModifier = 0.3f;
    /// <summary>
    /// Hides the inherited Name: code holding this object as a DataObject reads the base member
    /// instead.
    /// </summary>
    public new string Name = string.Empty;
    public float MinBreakFreq;
    public float MaxBreakFreq;
    public Gear ReverseGear = new();
    public Gear HighGear = new();
    public Gear[] Gears = [];

    public sealed class Gear
    {
        public float AngVel;

        public float FuelModifier = 1;
    }
}
