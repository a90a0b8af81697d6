/*
 * Gives the XML shape of a truck's sounds in three groups: the vehicle itself, its wheels and its
 * damage. In each group a field is one named occasion, and XmlSerializer fills it from the child
 * element with exactly the field's name. An occasion missing from the XML stays null, so users
 * must check before playing it. Renaming a field changes which element is read.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public partial class TruckClass
{
    public sealed class Sounds
    {
        [XmlAttribute] public bool DisableReversePitch;
        /// <summary>
        /// With both attributes absent MaxDist (-1) lies below MinDist (1), so the pair must not be
        /// taken as an ordered range without a check.
        /// </summary>
        [XmlAttribute] public float MinDist = 1;
        [XmlAttribute] public float MaxDist = -1;
        [XmlAttribute] public string? Origin;
        [XmlAttribute] public float Volume = 1;
        public Sound? GearFail;
        public Sound? Reverse;
        public Sound? BrakePull;
        public Sound? BrakeRelease;
        public Sound? BrakesSqueal;
        public Sound? Honk;
        public Sound? Handbrake;
        public Sound? Gear;
        public Sound? EngineRev;
        public Sound? EngineAccel;
        public Sound? EngineStart;
        public Sound? EngineStop;
        public Sound? EngineIdle;
        /// <summary>
        /// The underscore and lower-case suffix are part of the element name; matching is
        /// case-sensitive.
        /// </summary>
        public Sound? EngineIdle_2d;
        public Sound? EngineLow;
        public Sound? EngineLow_2d;
        public Sound? EngineHigh;
        public Sound? EngineHigh_2d;
        public Sound? EngineHeavy;
        public Sound? EngineHeavy_2d;
        public Sound? HeadLight;
        public Sound? HandbrakeOff;
        public Sound? AWD;
        public Sound? DiffLock;
        public Sound? ExhaustShot;
        public Sound? ChassisStress;
        public Sound? AbruptStop;
        public Sound? WaterGurgle;
        public Sound? WaterDropping;
        public Sound? EngineStalling;
        public Sound? DamagedEngine;
        public Sound? Cockpit;
    }

    public sealed class Sound
    {
        /// <summary>
        /// Read from the attribute "Sound"; a C# member cannot bear the name of its enclosing
        /// class, hence the different field name.
        /// </summary>
        [XmlAttribute("Sound")] public string? Event;
        [XmlAttribute] public bool IsSound2D;
    }

    public sealed class SoundsWheels
    {
        public WheelSound? WheelWater;
        public WheelSound? WheelSteer;
        public WheelSound? WheelSpinning;
        public WheelSound? WheelMud;
        public WheelSound? WheelExtrude;
        public WheelSound? WheelDamaged;
        public WheelSound? WheelChains;
        public WheelSound? WaterHit;
    }

    public sealed class WheelSound
    {
        /// <summary>
        /// No explicit name is needed here, as the class is called WheelSound.
        /// </summary>
        [XmlAttribute] public string? Sound;
    }

    public sealed class SoundsDamage
    {
        public DamageSound? Wheels;
        public DamageSound? Suspension;
        public DamageSound? Gearbox;
        public DamageSound? FuelTank;
        public DamageSound? Engine;
        public DamageSound? Critical;
        public DamageSound? Common;
    }

    public sealed class DamageSound
    {
        [XmlAttribute] public float DamageAmount;
        /// <summary>
        /// Range and VolumeMinMax are kept as text and not split or checked on load, so a malformed
        /// value goes unnoticed until it is parsed.
        /// </summary>
        [XmlAttribute] public string? Range;
        [XmlAttribute] public string? SoundFile;
        [XmlAttribute] public string? VolumeMinMax;
    }
}
