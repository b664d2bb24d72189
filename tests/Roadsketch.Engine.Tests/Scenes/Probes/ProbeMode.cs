/*
 * Names three modes so scene files have an enum to write.
 */
namespace Roadsketch.Engine.Tests.Scenes;

public enum ProbeMode { Idle, Drive, Brake }
