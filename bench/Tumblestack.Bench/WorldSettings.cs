/*
 * Carries solver and contact settings from one Jitter world to another as a single value: Of reads
 * them and ApplyTo writes the same set back.
 */
using Jitter2;
using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>The game's world-wide physics settings, for the reference's world.</summary>
internal readonly record struct WorldSettings(JVector Gravity, int Substeps, (int, int) Iterations, bool Deactivation, bool Auxiliary, bool Persistent,
    int CcdIterations, float CcdRelaxation, float CcdThreshold, SolveMode Mode)
{
    /// <summary>
    /// Arguments go by position, so their order must follow the record's parameters; swapping two
    /// neighbouring bools or floats would still compile. A new setting needs a line here and in
    /// ApplyTo.
    /// </summary>
    public static WorldSettings Of(World w) => new(w.Gravity, w.SubstepCount, w.SolverIterations, w.AllowDeactivation, w.EnableAuxiliaryContactPoints,
        w.PersistentContactManifold, w.CcdIterations, w.CcdRelaxationFactor, w.CcdVelocityThreshold, w.SolveMode);

    public void ApplyTo(World w)
    {
        w.Gravity = Gravity;
        w.SubstepCount = Substeps;
        w.SolverIterations = Iterations;
        w.AllowDeactivation = Deactivation;
        w.EnableAuxiliaryContactPoints = Auxiliary;
        w.PersistentContactManifold = Persistent;
        w.CcdIterations = CcdIterations;
        w.CcdRelaxationFactor = CcdRelaxation;
        w.CcdVelocityThreshold = CcdThreshold;
        w.SolveMode = Mode;
    }
}
