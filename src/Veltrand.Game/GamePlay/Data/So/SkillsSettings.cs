/*
 * Binds the skills that code asks for by role to SkillData records, so the choice of record stays
 * in the data. It holds references alone: titles, base values and limits live in the SkillData
 * that a field points to.
 */
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The skills that code reads by name.</summary>
public class SkillsSettings : SingletonDataObject<SkillsSettings>
{
    /// <summary>
    /// No field here has an initializer, so a skill that the data leaves out keeps the default id.
    /// </summary>
    public DataId<SkillData> MaxSpeedSkill;
    public DataId<SkillData> MaxTorqueSkill;
    public DataId<SkillData> TimeToMaxSpeed;
    public DataId<SkillData> ReactiveSteeringMaxSpeed;
    public DataId<SkillData> SteeringTime;
    public DataId<SkillData> MaxBrakeForce;
    public DataId<SkillData> SideFriction;
    public DataId<SkillData> DriftingFactor;
    public DataId<SkillData> TractionControlFactor;
    public DataId<SkillData> NitroMaxDuration;
    public DataId<SkillData> NitroFullRestoreDuration;
    public DataId<SkillData> NitroMaxSpeed;
    public DataId<SkillData> NitroTimeToMaxSpeed;
    public DataId<SkillData> CarLevel;
    public DataId<SkillData> CarScore;
    public DataId<SkillData> NitroScore;
}
