namespace Tumblestack.Headless;

/// <summary>One scripted input step, applied at the start of its frame.</summary>
internal abstract record ScriptStep(int Frame);
