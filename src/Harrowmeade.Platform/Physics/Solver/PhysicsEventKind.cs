/*
 * Kinds of contact change; solid contacts have no end event.
 */
namespace Harrowmeade.Platform.Solver;

public enum PhysicsEventKind { ContactBegin, TriggerEnter, TriggerExit }
