/*
 * Gives tests a recorder with execution order -10, called before higher orders.
 */
namespace Sundeck.Engine.Tests.Core;

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder;
