/* Marks the counted frames of a heavy-battle run under callgrind (see callgrind.sh). */
#include <valgrind/callgrind.h>

void velmora_marks_begin(void)
{
    CALLGRIND_START_INSTRUMENTATION;
    CALLGRIND_ZERO_STATS;
}

void velmora_marks_end(void)
{
    CALLGRIND_DUMP_STATS_AT("measured frames");
    CALLGRIND_STOP_INSTRUMENTATION;
}
