/*
 * Names what a Coroutine waits for; NextFrame is zero, its default.
 */
namespace Tarnwick.Engine;

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedUpdate, Coroutine, Until }
