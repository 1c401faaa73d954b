/*
 * Numbers the contact reports; ReportHooks parses these names and relies on their order.
 */
namespace Ragfall.Engine;

internal enum ReportKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
