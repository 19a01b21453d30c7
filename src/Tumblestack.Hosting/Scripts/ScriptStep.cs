namespace Tumblestack.Hosting.Scripts;

/// <summary>One scripted input step, applied at the start of its frame.</summary>
public abstract record ScriptStep(int Frame);
