"""Prints "PASSED FAILED" from a test results file (trx), so CI never reads the console's language."""
import sys
import xml.etree.ElementTree as ET

NS = "{http://microsoft.com/schemas/VisualStudio/TeamTest/2010}"

def main(path):
    try:
        counters = ET.parse(path).getroot().find(f"{NS}ResultSummary/{NS}Counters")
    except (OSError, ET.ParseError) as e:
        sys.exit(f"{path}: unreadable results file ({e})")
    if counters is None:
        sys.exit(f"{path}: no result counters")
    n = lambda k: int(counters.get(k, "0"))
    failed = n("failed") + n("error") + n("timeout") + n("aborted")
    print(n("passed"), failed)

main(sys.argv[1])
