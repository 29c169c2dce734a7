namespace Korvane.AIMemoryData;

/// <summary>Receives a broadcast: the memory that sent it and the messages it carries.</summary>
public delegate void InformationEventHandler(AIMemory sender, InformationEventArgs e);
