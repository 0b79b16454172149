/*
 * Gives tests a recorder with execution order 20, called after lower orders.
 */
namespace Sundeck.Engine.Tests.Core;

[ExecutionOrder(20)]
public sealed class LateRecorder : Recorder;
